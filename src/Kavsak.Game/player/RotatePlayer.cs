/*
 * Feeds touch and mouse input through one path: Update turns either into a phase, a point and a
 * movement, and Handle acts on them. A press decides by raycast whether the drag counts, and that
 * answer holds until the release.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Game.Player
{
    /// <summary>
    /// Turns the menu character with a drag that begins on it (a ray from the main camera through the point
    /// hits a collider tagged "Player"); the mouse's left button drags like a finger.
    /// </summary>
    public sealed class RotatePlayer : MonoBehaviour
    {
        /// <summary>
        /// Decided only where the drag begins, so the pointer may slide off the character and still
        /// turn it.
        /// </summary>
        private bool rotatable;
        private Vector2 lastMouse;

        [DumpRead] public bool dragging => rotatable;

        protected override void Update()
        {
            if (Input.touchCount > 0)
            {
                var t = Input.GetTouch(0);
                Handle(t.phase, t.position, t.deltaPosition);
                // A touch takes precedence, and the mouse is not read in that frame.
                return;
            }
            Vector2 m = Input.mousePosition;
            if (Input.GetMouseButtonDown(0)) Handle(TouchPhase.Began, m, Vector2.zero);
            else if (Input.GetMouseButton(0)) Handle(TouchPhase.Moved, m, m - lastMouse);
            else if (Input.GetMouseButtonUp(0)) Handle(TouchPhase.Ended, m, Vector2.zero);
            // Stored even with no button down, so a drag's first movement is measured from the
            // previous frame and not from the last release.
            lastMouse = m;
        }

        internal void Handle(TouchPhase phase, Vector2 point, Vector2 delta)
        {
            switch (phase)
            {
                case TouchPhase.Began: rotatable = HitsCharacter(point); break;
                // One degree per pixel, against the drag: 10 pixels to the right turn the
                // character by -10 about its Y axis.
                case TouchPhase.Moved: if (rotatable) transform.Rotate(0f, -delta.x, 0f); break;
                case TouchPhase.Ended: rotatable = false; Debug.Log("Touch Phase Ended."); break;
            }
        }

        private static bool HitsCharacter(Vector2 point)
        {
            var cam = Camera.main;
            if (cam == null) return false;
            return Physics.Raycast(cam.ScreenPointToRay(new Vector3(point.x, point.y, 0f)), out var hit, 100f)
                && hit.collider != null && hit.collider.gameObject.CompareTag("Player");
        }
    }
}
