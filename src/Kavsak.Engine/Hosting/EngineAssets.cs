using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.UI;

namespace Kavsak.Engine.Hosting
{
    /// <summary>Makes the engine's own asset kinds reachable from content: animator controllers and the interface atlas.</summary>
    public static class EngineAssets
    {
        public static void Register()
        {
            AssetLibrary.Register<AnimatorController>(AnimatorController.Load, AnimatorController.ShippedNames);
            UiSprites.Register();
        }
    }
}
