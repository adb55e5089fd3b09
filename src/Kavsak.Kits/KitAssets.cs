using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Kits.Character;

namespace Kavsak.Kits
{
    /// <summary>Registers the kits' code-made assets (sprites, clips, sounds, camera states) on top of the engine's; the game's boot calls it once.</summary>
    public static class KitAssets
    {
        public static void Register()
        {
            EngineAssets.Register();
            KitSprites.Register();
            KitClips.Register();
            KitSounds.Register();
            AssetLibrary.Register<CameraStateList>(CameraStateList.ForWorld, () => new[] { CameraStateList.PlayerStates });
            // makes the kits' widgets known to content
            ComponentTypes.Refresh();
        }
    }
}
