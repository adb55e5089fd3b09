// Stand-in for the UI toolkit's text field until h/ui lands; the build fails with CS0436 once both exist.
namespace Kavsak.Engine
{
    public sealed class InputField : Behaviour
    {
        public string text = "";
    }
}
