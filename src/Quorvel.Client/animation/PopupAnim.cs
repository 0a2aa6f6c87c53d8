using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>On its first frame, pops its object up: a scale from half size and a fade in, 0.3 s each.</summary>
[ScriptVisible]
public class PopupAnim : Behaviour
{
    const float Duration = 0.3f;

    protected override void Start()
    {
        var go = gameObject;
        if (go.GetComponent<CanvasGroup>() is null)
            go.AddComponent<CanvasGroup>();
        var scale = go.AddComponent<ScaleAnimation>();
        scale.isAutoPlay = true;
        scale.duration = Duration;
        scale.from = new Vector3(0.5f, 0.5f, 0.5f);
        scale.to = Vector3.One;
        scale.Play(0);
        var alpha = go.AddComponent<AlphaAnimation>();
        alpha.isAutoPlay = true;
        alpha.duration = Duration;
        alpha.from = 0f;
        alpha.to = 1f;
        alpha.Play(0);
    }
}
