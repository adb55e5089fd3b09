namespace Kavsak.Engine
{
    /// <summary>Makes animator controllers, humanoid clips and generated sounds reachable from content by name.</summary>
    public static class MotionAndSoundAssets
    {
        public static void Register()
        {
            AssetLibrary.Register<AnimatorController>(AnimatorController.Load, AnimatorController.ShippedNames);
            AssetLibrary.Register<AnimationClip>(HumanoidClips.Get, () => HumanoidClips.Names);
            Synth.Register();
        }
    }
}
