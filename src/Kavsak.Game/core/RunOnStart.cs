using Kavsak.Engine.Core;

namespace Kavsak.Game.Core
{
    /// <summary>Invokes its event a set time after its first frame.</summary>
    public sealed class RunOnStart : MonoBehaviour
    {
        public float time;
        public SceneEvent OnStart = new SceneEvent();

        protected override void Start() => Invoke(nameof(Baslat), time);

        public void Baslat() => OnStart.Invoke();
    }
}
