/*
 * Plays the mission's dialogues line by line, offers answers and shows phone messages. Talk puts
 * the current sentence on screen and starts its timers; when the line times out or is skipped,
 * AfterLine either calls Talk for the next sentence or ends the dialogue with its final event and,
 * if it is optional, SetOptions. currentDialogIndex already points past the ended dialogue by
 * then, which is why the option code reads the entry before it. Phone messages keep their own
 * index and timer and run beside a dialogue.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.Game.City;
using Kavsak.Game.Core;

namespace Kavsak.Game.Missions
{
    /// <summary>Dialogues, answer options and phone messages of a mission, all driven by scene events.</summary>
    public partial class Mission
    {
        /// <summary>
        /// Answers can remove entries while the mission runs, so an index held across
        /// DissolveDialog may point at another dialogue.
        /// </summary>
        public List<Dialog> dialogs = new List<Dialog>();
        /// <summary>
        /// The dialogue that plays next; it moves on only when the last sentence ends or an answer
        /// jumps.
        /// </summary>
        public int currentDialogIndex;
        public int currentSentenceIndex;
        private GameObject currentTalker;
        public GameObject optionPrefab;
        private SubtitleContainer subtitleContainer;
        public List<Sentence> messages = new List<Sentence>();
        public int messageIndex;
        /// <summary>
        /// Timers of the line on screen: the first reveals the skip button, the second ends the
        /// line.
        /// </summary>
        private IDisposable skipTween;
        private IDisposable talkTween;

        // the dialogue line on screen; a phone message may become subtitleContainer meanwhile
        private SubtitleContainer dialogueLine;

        public const string TalkingsFinished = "Talkings are finished";

        [DumpRead] public GameObject CurrentTalker => currentTalker;
        [DumpRead] public SubtitleContainer SubtitleLine => subtitleContainer;

        /// <summary>
        /// Shows one sentence and returns at once; the timers carry the dialogue on. If the talker
        /// cannot speak, no timer starts and both indexes stay, so a later call tries the same
        /// sentence again.
        /// </summary>
        public void Talk(GameObject talker)
        {
            if (currentDialogIndex >= dialogs.Count)
            {
                Debug.Log(TalkingsFinished);
                return;
            }
            FindPartners();
            var dialog = dialogs[currentDialogIndex];
            // Applied at the start of each line, so a hidden HUD returns with the next dialogue
            // that does not hide it.
            SetHudAlpha(dialog.hudDeactive ? 0f : 1f);
            var sentence = dialog.sentences[currentSentenceIndex];
            string text = LineFor(talker, sentence.Local());
            if (text == null) return;
            dialogueLine = subtitleContainer = MakeLine(text);
            StartLineTimers(talker, dialog, sentence);
        }

        /// <summary>
        /// Scene events carry plain values, not object references, so content names the talker by its path
        /// ("/Player", "Missions/Mission 0/StoryChapter1/Mert").
        /// </summary>
        public void Talk(string talkerPath)
        {
            // The lookup finds active objects only, so the talker must be switched on before its
            // line.
            var talker = string.IsNullOrEmpty(talkerPath) ? null : GameObject.Find(talkerPath);
            if (talker == null)
            {
                Debug.LogError("Content error: no active talker at '" + talkerPath + "'");
                return;
            }
            Talk(talker);
        }

        /// <summary>The subtitle text for a speaker, or null (logged) when the object cannot speak.</summary>
        private static string LineFor(GameObject talker, string line)
        {
            if (talker == null)
            {
                Debug.LogError("Talk was called without a talker");
                return null;
            }
            // a talker that is both a story character and a citizen speaks under its story name
            var t = talker.GetComponent<Talker>();
            if (t != null) return SubtitleContainer.TalkerLine(t.talkerColor, t.talkerName, line);
            var citizen = talker.GetComponent<NPC>();
            if (citizen != null) return SubtitleContainer.TalkerLine(citizen.talkerColor, citizen.npcName, line);
            // Checked last, so a player object that also carries a Talker or NPC speaks under that
            // name.
            if (KitBridge.IsPlayer(talker)) return SubtitleContainer.PlayerLine(line);
            Debug.LogError("Content error: '" + talker.GetPath() + "' is given a dialogue line but is no Talker, citizen or player");
            return null;
        }

        /// <summary>
        /// The copy is switched on explicitly, so the template itself may be kept inactive.
        /// </summary>
        private SubtitleContainer MakeLine(string text)
        {
            var line = Instantiate(gameManager.subtitleContainer, subtitleContentTransform).GetComponent<SubtitleContainer>();
            line.gameObject.SetActive(true);
            line.SetText(text);
            return line;
        }

        private void StartLineTimers(GameObject talker, Dialog dialog, Sentence sentence)
        {
            var scheduler = World.Current.Scheduler;
            // The end timer holds its own line, so it removes that one whatever dialogueLine
            // points to later.
            var line = dialogueLine;
            if (!dialog.cantSkippable)
            {
                // The button appears after a third of the line's time: a skipTime of 6 shows it at
                // 2 seconds and ends the line at 6.
                skipTween = scheduler.After(sentence.skipTime / 3, false, () =>
                {
                    var skip = gameManager.skipButton;
                    // A listener left from an earlier line would make one press skip twice.
                    skip.onClick.RemoveAllListeners();
                    skip.gameObject.SetActive(true);
                    skip.onClick.AddListener(() => SkipTalk(talker));
                }, this);
            }
            talkTween = scheduler.After(sentence.skipTime, false, () =>
            {
                // Clean up before AfterLine: it may start the next line, and disposing after that
                // would cancel the new line's skip timer.
                skipTween?.Dispose();
                HideSkipButton();
                currentSentenceIndex++;
                if (line != null) Destroy(line.gameObject);
                AfterLine(talker);
            }, this);
        }

        public void SkipTalk(GameObject talker)
        {
            // Both timers stop first; a running end timer would later advance the index a second
            // time and drop a sentence.
            talkTween?.Dispose();
            skipTween?.Dispose();
            currentSentenceIndex++;
            if (dialogueLine != null) Destroy(dialogueLine.gameObject);
            AfterLine(talker);
            // Hiding last is enough, since a next line shows its button only when its own timer
            // fires.
            HideSkipButton();
        }

        /// <summary>The next line of the same talker, or the dialogue's end with its final event and options.</summary>
        private void AfterLine(GameObject talker)
        {
            // The index was raised by the caller: with 3 sentences, 1 and 2 continue and 3 ends
            // the dialogue.
            if (currentSentenceIndex < dialogs[currentDialogIndex].sentences.Count)
            {
                currentTalker = talker;
                Talk(talker);
                return;
            }
            // Both indexes move before the final event, so a Talk called from that event starts
            // the next dialogue at its first sentence.
            currentDialogIndex++;
            currentSentenceIndex = 0;
            currentTalker = null;
            dialogs[currentDialogIndex - 1].finalEvent.Invoke();
            // looked up again: the final event may have moved the story on
            if (dialogs[currentDialogIndex - 1].optional) SetOptions();
        }

        private void HideSkipButton()
        {
            var skip = gameManager != null ? gameManager.skipButton : null;
            if (skip == null) return;
            skip.onClick.RemoveAllListeners();
            skip.gameObject.SetActive(false);
        }

        /// <summary>
        /// Fades the canvas group and leaves the canvas active; without a canvas or a group nothing
        /// changes.
        /// </summary>
        private void SetHudAlpha(float alpha)
        {
            if (mobileCanvas == null) return;
            var group = mobileCanvas.GetComponent<CanvasGroup>();
            if (group != null) group.alpha = alpha;
        }

        /// <summary>
        /// Builds one button per option of the dialogue that has just ended, so at least one must
        /// have finished. The option prefab needs a Text on its first child and a Button on its
        /// root.
        /// </summary>
        public void SetOptions()
        {
            FindPartners();
            var dialog = dialogs[currentDialogIndex - 1];
            StackAnswers(gameManager.optionsContentTransform);
            GameObject first = null;
            Selectable above = null;
            for (int i = 0; i < dialog.options.Count; i++)
            {
                var option = dialog.options[i];
                // The listeners need a copy for each pass: the loop variable is shared, and with 3
                // options every button would otherwise pass 3.
                int index = i;
                var button = Instantiate(optionPrefab, gameManager.optionsContentTransform);
                button.SetActive(true);
                button.transform.GetChild(0).GetComponent<Text>().text = option.Local();
                var click = button.GetComponent<Button>().onClick;
                // The listeners run in this order: jump, remove dialogues, then clear the buttons
                // and schedule the event.
                click.AddListener(() => ChangeDialogIndex(option.getDialogIndex));
                click.AddListener(() => DissolveDialog(index));
                click.AddListener(() => AddOptionEvents(index));
                if (first == null) first = button;
                // up and down move between the answers only: never off them to the pause button
                var sel = button.GetComponent<Selectable>();
                // The upward link is set now; the downward one is set when the next answer exists.
                // The first answer has nothing above and the last nothing below.
                sel.navigation = new Navigation { mode = NavigationMode.Explicit, selectOnUp = above };
                if (above != null) above.navigation.selectOnDown = sel;
                above = sel;
            }
            // keyboard and gamepad players start on the first answer
            if (first != null) EventSystem.current.SetSelectedGameObject(first);
        }

        // answers must stack however the options area was authored
        private static void StackAnswers(Transform content)
        {
            // An area that already has a layout group keeps it, which also stops a second call
            // from adding another.
            if (content == null || content.GetComponent<LayoutGroup>() != null) return;
            var stack = content.gameObject.AddComponent<VerticalLayoutGroup>();
            stack.spacing = 12f;
            stack.childAlignment = TextAnchor.MiddleCenter;
            stack.childForceExpandWidth = false;
            stack.childForceExpandHeight = false;
        }

        public void ChangeDialogIndex(int dialogIndex)
        {
            // Zero or less means no jump, so the story goes on with the next dialogue; an answer
            // therefore cannot lead back to dialogue 0.
            if (dialogIndex > 0) currentDialogIndex = dialogIndex;
        }

        public void DissolveDialog(int optionIndex)
        {
            var option = dialogs[currentDialogIndex - 1].options[optionIndex];
            // collect first, so removing one does not shift the others' indexes
            var doomed = new List<Dialog>();
            // The indexes refer to the list before any removal. Later entries then move down:
            // without entry 3, the old 4 becomes the new 3.
            foreach (int i in option.dissolveDialogIndexs) doomed.Add(dialogs[i]);
            foreach (var d in doomed) dialogs.Remove(d);
        }

        public void AddOptionEvents(int optionIndex)
        {
            FindPartners();
            var content = gameManager.optionsContentTransform;
            // Walking backwards works whether or not a destroyed child leaves the list at once,
            // and hiding it first takes the answer off the screen straight away.
            for (int i = content.childCount - 1; i >= 0; i--)
            {
                var child = content.GetChild(i).gameObject;
                child.SetActive(false);
                Destroy(child);
            }
            World.Current.Scheduler.After(1f, false, () => dialogs[currentDialogIndex - 1].options[optionIndex].InvokeEvent(), this);
        }

        /// <summary>
        /// Shows the next message in list order, with the phone in the player's hand and a subtitle
        /// line. Both go after the message's skipTime, and each call uses up one message.
        /// </summary>
        public void HaveNewMessage(string senderName)
        {
            FindPartners();
            if (messageIndex >= messages.Count)
            {
                // checked first so a missing message does not leave the phone up for good
                Debug.LogError("HaveNewMessage: no phone message left (index " + messageIndex + " of " + messages.Count + ")");
                return;
            }
            var message = messages[messageIndex];
            var animator = player.GetComponentInChildren<Animator>();
            if (animator != null) animator.Play("Message");
            player.ShowPhone(player.messageClip);
            // dialogueLine is left alone, so skipping a dialogue meanwhile removes its own line
            // and not this one.
            var line = subtitleContainer = MakeLine(SubtitleContainer.PhoneLine(senderName, message.Local()));
            var phone = player.phone;
            World.Current.Scheduler.After(message.skipTime, false, () =>
            {
                // Either object may be gone by the time the timer fires, hence the checks.
                if (phone != null) phone.SetActive(false);
                if (line != null) Destroy(line.gameObject);
            }, this);
            messageIndex++;
        }
    }
}
