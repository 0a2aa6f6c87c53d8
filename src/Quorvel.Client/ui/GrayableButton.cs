using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A button that greys its images out while it does not take presses.</summary>
[ScriptVisible]
public class GrayableButton : Button
{
    /// <summary>Grey every image under the button, not only its target image.</summary>
    public bool actChild;

    public override bool interactable
    {
        get => base.interactable;
        set
        {
            base.interactable = value;
            var gray = ImageGrayMgr.Instance;
            if (value)
            {
                foreach (var img in GetComponentsInChildren<Image>(includeInactive: true))
                    gray.Recovery(img);
                return;
            }
            if (actChild)
            {
                foreach (var img in GetComponentsInChildren<Image>(includeInactive: true))
                    gray.SetUIGray(img);
            }
            else
            {
                gray.SetUIGray(targetGraphic as Image);
            }
            GetComponent<ButtonAnimation>()?.OnPointerUp(null);
        }
    }
}
