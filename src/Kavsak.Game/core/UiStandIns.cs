// Stand-ins for the UI toolkit and audio types that the spine is written against, so it builds and is
// tested before those land. Delete this file when h/ui and h/navanim are merged (the build fails loudly
// with CS0436 while both exist).
using System.Collections.Generic;

namespace Kavsak.Engine
{

    public sealed class Button : Behaviour
    {
        public bool interactable = true;
        public SceneEvent onClick = new SceneEvent();
        public Image image => GetComponent<Image>();
    }

    public sealed class Slider : Behaviour
    {
        public float minValue;
        public float maxValue = 1f;
        private float v;
        public SceneEvent<float> onValueChanged = new SceneEvent<float>();

        [ContentProperty] public float value
        {
            get => v;
            set
            {
                float c = Mathf.Clamp(value, minValue, maxValue);
                if (c == v) return;
                v = c;
                onValueChanged.Invoke(v);
            }
        }
    }

    public sealed class Toggle : Behaviour
    {
        private bool on = true;
        public SceneEvent<bool> onValueChanged = new SceneEvent<bool>();

        [ContentProperty] public bool isOn
        {
            get => on;
            set { if (on == value) return; on = value; onValueChanged.Invoke(on); }
        }
    }

    public sealed class Outline : Behaviour
    {
        public Color effectColor = Color.yellow;
    }

    public sealed class AudioClip : INamedAsset
    {
        public string name { get; set; } = "clip";
        public float length = 1f;
    }

    public sealed class AudioSource : Behaviour
    {
        public AudioClip clip;
        public bool loop;
        public float volume = 1f;
        public float pitch = 1f;
        [DumpRead] public bool isPlaying { get; private set; }
        public void Play() => isPlaying = clip != null;
        public void Stop() => isPlaying = false;
    }

    public static class AudioListener
    {
        private sealed class Store { public float volume = 1f; }
        public static float volume { get => World.Current.Service<Store>().volume; set => World.Current.Service<Store>().volume = value; }
    }
}
