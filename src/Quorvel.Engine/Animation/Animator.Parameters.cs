/*
 * Stores parameter values of every type as floats in one array, indexed like the controller's
 * parameter declarations. The public methods convert to and from float and go through Set or Get,
 * which both rely on Parameter to check name and type. Binding or resetting the animator puts the
 * declared defaults back, so values set earlier are lost.
 */
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>The animator's parameters: the values its controller's transitions test.</summary>
public sealed partial class Animator
{
    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 0f);
    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, value);
    /// <summary>
    /// The int is held as a float, so it is exact only up to 16,777,216 in magnitude.
    /// </summary>
    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, value);
    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) != 0f;
    public float GetFloat(string name) => Get(name, AnimatorControllerParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorControllerParameterType.Int);

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorControllerParameterType.Trigger) != 0f;

    void Set(string name, AnimatorControllerParameterType type, float value)
    {
        int i = Parameter(name, type);
        if (i >= 0)
            _parameters[i] = value;
    }

    /// <summary>
    /// A failed lookup reads as 0, so GetBool gives false after the warning.
    /// </summary>
    float Get(string name, AnimatorControllerParameterType type)
    {
        int i = Parameter(name, type);
        return i >= 0 ? _parameters[i] : 0f;
    }

    int Parameter(string name, AnimatorControllerParameterType type)
    {
        // A null name is looked up as "", since the dictionary throws on null keys; no controller
        // gives -1.
        int i = _controller?.IndexOf(name ?? "") ?? -1;
        if (i < 0)
        {
            Log.Warning("Animator on '{0}': parameter '{1}' does not exist.", gameObject.name, name);
            return -1;
        }
        var declared = _controller!.Parameters[i].type;
        // Types must match exactly: SetFloat on an Int parameter warns and stores nothing.
        if (declared != type)
        {
            Log.Warning("Animator on '{0}': parameter '{1}' is a {2}, not a {3}.", gameObject.name, name, declared, type);
            return -1;
        }
        return i;
    }
}
