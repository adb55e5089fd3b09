using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Game.Core;

namespace Kavsak.Game.Missions
{
    /// <summary>An answer button offered after an optional dialogue.</summary>
    [Serializable]
    public class Option
    {
        public string sentence = "";
        public string sentenceEn = "";
        public List<int> dissolveDialogIndexs = new List<int>();
        /// <summary>0 keeps the story where it is.</summary>
        public int getDialogIndex;
        public SceneEvent ClickEvent = new SceneEvent();

        public void InvokeEvent() => ClickEvent.Invoke();

        public string Local() => GameLanguage.IsEnglish ? sentenceEn : sentence;
    }
}
