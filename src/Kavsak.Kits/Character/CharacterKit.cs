using Kavsak.Engine;

namespace Kavsak.Kits.Character
{
    /// <summary>Registers the kit's named assets; the game's boot calls it once.</summary>
    public static class CharacterKit
    {
        public static void Register()
        {
            AssetLibrary.Register<CameraStateList>(CameraStateList.ForWorld, () => new[] { CameraStateList.PlayerStates });
        }
    }
}
