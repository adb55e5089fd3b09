using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;

namespace Kavsak.Game.City
{
    /// <summary>
    /// The physical side of a citizen. Its body is a moving one of a person's weight, steered by its navigation
    /// agent over the walkable area, so a car that hits it is slowed by a person and not stopped by a wall. The
    /// agent keeps it on the ground, so the body neither falls nor touches the streets and buildings: it only
    /// meets people and vehicles, which keeps a crowd cheap. A body left lying falls onto the ground and
    /// touches nothing else.
    /// </summary>
    public static class CitizenBody
    {
        public const string Layer = "NPC", FallenLayer = "Ragdoll", Tag = "Citizen";
        public const float Mass = 80f;
        private static readonly string[] Ground = { "Default", "Ground", "Building", "Road", "Prop", "Water", "NPC" };
        private static readonly string[] Living = { "Player", "Enemy", "NPC", "Vehicle", "Ragdoll" };

        /// <summary>Which layers citizens' bodies meet; the same every time, so calling it again costs nothing.</summary>
        public static void SetUpLayers()
        {
            int npc = LayerMask.NameToLayer(Layer), fallen = LayerMask.NameToLayer(FallenLayer);
            foreach (var l in Ground) Physics.IgnoreLayerCollision(npc, LayerMask.NameToLayer(l), true);
            foreach (var l in Living) Physics.IgnoreLayerCollision(fallen, LayerMask.NameToLayer(l), true);
        }

        /// <summary>
        /// A walker's body: steered and upright. One standing still may fall asleep: the player running into it is
        /// still a contact (the mover reports its touches itself) and a car wakes it.
        /// </summary>
        public static Rigidbody Ensure(GameObject go)
        {
            var rb = go.GetComponent<Rigidbody>();
            if (rb == null)
            {
                rb = go.AddComponent<Rigidbody>();
                rb.mass = Mass;
                rb.useGravity = false;
            }
            rb.constraints |= RigidbodyConstraints.FreezeRotation;
            return rb;
        }

        /// <summary>The body of one knocked dead: it falls where it was flung and lies on the ground.</summary>
        public static void Fall(GameObject go, Rigidbody rb)
        {
            go.layer = LayerMask.NameToLayer(FallenLayer);
            if (rb == null) return;
            rb.isKinematic = false;
            rb.useGravity = true;
            rb.constraints = RigidbodyConstraints.FreezeRotation;
        }
    }
}
