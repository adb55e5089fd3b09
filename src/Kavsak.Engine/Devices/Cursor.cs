using Kavsak.Engine.Core;

namespace Kavsak.Engine.Devices
{
    public enum CursorLockMode { None, Locked }

    /// <summary>
    /// The mouse pointer while playing: a captured (locked) cursor is hidden and held by the window, so the mouse
    /// turns the view without ever stopping at the screen's edge. Capture is asked for anew every frame by
    /// whoever plays (the character's input); when nobody asks, or an interface screen needs the pointer, it is free.
    /// </summary>
    public static class Cursor
    {
        private static InputState S => World.Current.Input;

        /// <summary>Whether the cursor is captured now (as asked during the last frame).</summary>
        public static CursorLockMode lockState => S.cursorLocked ? CursorLockMode.Locked : CursorLockMode.None;

        /// <summary>Asks to keep the cursor captured through the next frame; ignored while the interface needs the pointer.</summary>
        public static void Capture()
        {
            if (!pointerNeeded) S.captureRequested = true;
        }

        /// <summary>True while an open interface screen (a pause panel, answers to choose) needs the pointer.</summary>
        public static bool pointerNeeded => World.Current.Objects.Enabled<NeedsPointer>().Count > 0;
    }

    /// <summary>While enabled, the interface it sits on needs the pointer: the cursor is not captured.</summary>
    public sealed class NeedsPointer : MonoBehaviour
    {
    }
}
