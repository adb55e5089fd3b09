using Kavsak.Engine.Core;

namespace Kavsak.Game.City
{
    /// <summary>
    /// A foot officer: a citizen who turns into a shooter as soon as any citizen is attacked, and at once when it
    /// comes into a city where the player is wanted.
    /// </summary>
    public sealed class PoliceMan : MonoBehaviour
    {
        public PlayerActions player;
        public bool isChanged;
        private NPC npc;

        protected override void Awake()
        {
            if (player == null) player = FindObjectOfType<PlayerActions>();
            npc = GetComponent<NPC>();
        }

        protected override void Start()
        {
            if (player == null || !player.playerIsWanted) return;
            if (npc != null) npc.CancelInvoke();
            Invoke(nameof(StartedChaseWanted), 0.5f);
        }

        public void ChaseWanted()
        {
            if (isChanged) return;
            isChanged = true;
            if (npc != null) npc.StartReceiveDamage(NPC.ShooterKind);
        }

        public void StartedChaseWanted() => ChaseWanted();
    }
}
