/*
 * Turns a left click or a submit into an onClick call through Press, which does nothing while the
 * button is inactive or not interactable.
 */
using Kavsak.Engine.Core;

namespace Kavsak.Engine.UI
{
    /// <summary>A control that runs <see cref="onClick"/> when clicked, tapped or submitted while interactable.</summary>
    public class Button : Selectable, IPointerClickHandler, ISubmitHandler
    {
        public SceneEvent onClick = new SceneEvent();

        private void Press()
        {
            if (!isActiveAndEnabled || !IsInteractable()) return;
            onClick.Invoke();
        }

        public virtual void OnPointerClick(PointerEventData e)
        {
            if (e.button != InputButton.Left) return;
            Press();
        }

        public virtual void OnSubmit(BaseEventData e)
        {
            if (!IsInteractable()) return;
            Press();
            // Checked again because an onClick listener may have just hidden the button.
            if (isActiveAndEnabled) FlashPressed();
        }
    }
}
