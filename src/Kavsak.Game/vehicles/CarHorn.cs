/*
 * Sounds a horn from press to release. The pointer handlers and the named input button both end in
 * Press and Release on one AudioSource, so letting go of either silences it.
 */
using Kavsak.Engine.Audio;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Vehicles
{
    /// <summary>The HUD's horn button: the horn sounds while it is held (or while the horn key is).</summary>
    public sealed class CarHorn : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
    {
        public AudioSource horn;
        public string keyboardButton = "Horn";

        protected override void Start()
        {
            if (horn == null) horn = GetComponent<AudioSource>();
        }

        public void OnPointerDown(PointerEventData e) => Press();
        public void OnPointerUp(PointerEventData e) => Release();

        protected override void Update()
        {
            // An empty name switches the key off and leaves the pointer working.
            if (string.IsNullOrEmpty(keyboardButton)) return;
            if (Input.GetButtonDown(keyboardButton)) Press();
            else if (Input.GetButtonUp(keyboardButton)) Release();
        }

        public void Press()
        {
            if (horn == null) return;
            // Rewinds first, so each press starts the sound from its beginning.
            horn.time = 0f;
            horn.Play();
        }

        public void Release() => horn?.Stop();
    }
}
