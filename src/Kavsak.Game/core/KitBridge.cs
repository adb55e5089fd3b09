using Kavsak.Engine.Core;
using Kavsak.Kits.Character;

namespace Kavsak.Game.Core
{
    /// <summary>
    /// The few character-kit facts the game flow needs (is this the player, lock its input, is it dead,
    /// its camera and item manager), kept in one place so missions and the game manager agree.
    /// Every call takes any object of the character (the root or a part of it) and tolerates null.
    /// </summary>
    public static class KitBridge
    {
        /// <summary>The kit character an object belongs to: the holder of the shooter-melee input above it.</summary>
        public static ShooterMeleeInput InputOf(GameObject go) => go != null ? go.GetComponentInParent<ShooterMeleeInput>() : null;

        /// <summary>The player is the character that carries the kit's shooter-melee input (or, without the kit, the "Player" tag).</summary>
        public static bool IsPlayer(GameObject go) => go != null && (InputOf(go) != null || go.CompareTag("Player"));

        public static void LockInput(GameObject player, bool locked)
        {
            var input = InputOf(player);
            if (input != null) input.SetLockAllInput(locked);
        }

        /// <summary>The kit's dead flag: the character's health reached zero.</summary>
        public static bool IsDead(GameObject player)
        {
            var body = Body(player);
            var health = body != null ? body.GetComponent<Health>() : null;
            return health != null && health.isDead;
        }

        /// <summary>The camera that follows the character looks the way it faces again.</summary>
        public static void ResetCamera(GameObject player)
        {
            var body = Body(player);
            if (body == null) return;
            var input = body.GetComponent<ShooterMeleeInput>();
            var cam = input != null && input.tpCamera != null ? input.tpCamera : EngineObject.FindObjectOfType<ThirdPersonCamera>();
            if (cam == null) return;
            if (cam.target != body.transform) cam.SetMainTarget(body.transform);
            else cam.ResetAngle();
            cam.ChangeState("Default", false);
            cam.Place();
        }

        /// <summary>Switches the character's item manager (a disabled one puts the hands away and refuses equipment).</summary>
        public static void SetItemManager(GameObject player, bool on)
        {
            var body = Body(player);
            var items = body != null ? body.GetComponent<ItemManager>() : null;
            if (items != null) items.enabled = on;
        }

        /// <summary>Calls the character's death listener once when its health dies (the dead panel).</summary>
        public static void OnDeath(GameObject player, System.Action action)
        {
            var body = Body(player);
            var health = body != null ? body.GetComponent<Health>() : null;
            if (health != null) health.onDead.AddListener(_ => action());
        }

        /// <summary>The player character of the loaded scene, if any.</summary>
        public static GameObject FindPlayer()
        {
            var input = EngineObject.FindObjectOfType<ShooterMeleeInput>();
            if (input != null) return input.gameObject;
            return GameObject.FindWithTag("Player");
        }

        /// <summary>The character's root object (the holder of its input), or the object itself without the kit.</summary>
        public static GameObject Body(GameObject go)
        {
            var input = InputOf(go);
            return input != null ? input.gameObject : go;
        }
    }
}
