using Kavsak.Engine.Core;

namespace Kavsak.Game.Missions
{
    /// <summary>A thing the player collects by walking up to it; collecting runs its event (missions add points with it) and hides it.</summary>
    public sealed class MissionPickup : MonoBehaviour
    {
        public float radius = 2f;
        public SceneEvent onCollected = new SceneEvent();
        private Transform player;

        protected override void Update()
        {
            if (player == null)
            {
                var p = GameObject.FindWithTag("Player");
                if (p == null) return;
                player = p.transform;
            }
            if ((player.position - transform.position).magnitude <= radius) Collect();
        }

        public void Collect()
        {
            gameObject.SetActive(false);
            onCollected.Invoke();
        }
    }
}
