using System;

namespace Kavsak.Game.Core
{
    /// <summary>One line in both languages and how many whole seconds it stays on screen.</summary>
    [Serializable]
    public class Sentence
    {
        public string sentence = "";
        public string sentenceEn = "";
        public int skipTime = 3;

        /// <summary>The line in the language chosen now.</summary>
        public string Local() => GameLanguage.IsEnglish ? sentenceEn : sentence;
    }
}
