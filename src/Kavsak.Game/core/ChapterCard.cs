using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Core
{
    /// <summary>One chapter button of the menu; its position in the game manager's list is its level.</summary>
    public sealed class ChapterCard : MonoBehaviour
    {
        public Image[] stars = new Image[3];
        public Image LockImage;

        public void SetStars(int n)
        {
            if (n < 0 || n > 3) return;
            for (int i = 0; i < stars.Length && i < 3; i++)
                if (stars[i] != null) stars[i].color = i < n ? Color.yellow : Color.grey;
        }
    }
}
