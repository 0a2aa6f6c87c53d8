using Quorvel.Engine.EventSystems;

namespace Quorvel.Engine.UI;

/// <summary>A selectable that raises <see cref="onClick"/> for each click (or Enter while selected) while it is active and interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class ButtonClickedEvent : UIEvent;

    /// <summary>Listeners added in code; clones start without them.</summary>
    public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        Press();
    }

    /// <summary>Enter on the selected button clicks it.</summary>
    public virtual void OnSubmit(BaseEventData eventData) => Press();

    void Press()
    {
        if (!IsActive() || !IsInteractable())
            return;
        onClick.Invoke();
    }
}
