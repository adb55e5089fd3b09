using Kavsak.Engine;

namespace Kavsak.Kits
{
    /// <summary>Registers the interface's code-made sprites; calling it also makes the kit widgets known to content.</summary>
    public static class UiKits
    {
        public static void Register()
        {
            UiSprites.Register();
            ComponentTypes.Refresh();
        }
    }
}
