using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Game.Core;

namespace Kavsak.Game.Missions
{
    /// <summary>A run of lines spoken by one talker, optionally ending with a choice.</summary>
    [Serializable]
    public class Dialog
    {
        public bool cantSkippable;
        public bool hudDeactive;
        public List<Sentence> sentences = new List<Sentence>();
        public SceneEvent finalEvent = new SceneEvent();
        public bool optional;
        public List<Option> options = new List<Option>();
    }
}
