using Kavsak.Engine.Core;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Core
{
    /// <summary>A static label in two languages; picks its text when created and whenever it is enabled.</summary>
    public sealed class TalkTextLocal : MonoBehaviour
    {
        public string Tr = "";
        public string Eng = "";
        private Text label;

        protected override void Awake() => label = GetComponent<Text>();

        protected override void OnEnable() => Apply();

        protected override void Start() => Apply();

        public void Apply()
        {
            if (label == null) label = GetComponent<Text>();
            if (label != null) label.text = GameLanguage.Pick(Tr, Eng);
        }
    }
}
