/*
 * Runs as a chain of callbacks: StartCamAction schedules BlackScreenOpen, whose fade calls
 * BlackScreenClose, whose fade calls CameraMove, which steps through camMovements and finishes in
 * EndSequence. Start has to run first, because it finds the child that BlackScreenClose switches
 * on. Live tweens are kept in running and the latest hold in camAction, so StopCamAction can end
 * the chain at whatever stage it has reached. The ended flag guards the steps and is not reset
 * here, so one instance plays once.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Tweening;
using Kavsak.Engine.UI;
using Kavsak.Game.Player;

namespace Kavsak.Game.Missions
{
    /// <summary>
    /// A short cut-scene: fade to black, switch to this object's first child (the mission camera), glide through
    /// the poses, then give the view back and run <see cref="finalEvent"/>.
    /// </summary>
    public sealed class MissionCamera : MonoBehaviour
    {
        private GameObject missionCam;
        public List<CameraMovement> camMovements = new List<CameraMovement>();
        private WeaponController player;
        public Image blackScreen;
        private int camMovementIndex;
        public GameObject closeCanvas;
        public SceneEvent finalEvent = new SceneEvent();
        private IDisposable camAction;

        // tweens and holds of the running sequence, so a stop can end it once
        private readonly List<Tween> running = new List<Tween>();
        private bool ended;

        [DumpRead] public int CamMovementIndex => camMovementIndex;
        [DumpRead] public bool Ended => ended;

        protected override void Start()
        {
            var p = GameObject.FindWithTag("Player");
            player = p != null ? p.GetComponentInChildren<WeaponController>() : null;
            if (transform.childCount > 0) missionCam = transform.GetChild(0).gameObject;
            else Debug.LogError("MissionCamera '" + name + "' has no camera child");
        }

        /// <summary>
        /// Scheduled by method name, which lets StopCamAction cancel it by the same name while the
        /// 0.2 seconds are still running.
        /// </summary>
        public void StartCamAction() => Invoke(nameof(BlackScreenOpen), 0.2f);

        public void BlackScreenOpen()
        {
            if (ended) return;
            // the mission camera takes over the view, so the player must not keep aiming at it
            if (player != null) player.AimingFalse();
            if (closeCanvas != null) closeCanvas.SetActive(false);
            blackScreen.gameObject.SetActive(true);
            Track(Tween.Fade(blackScreen, 1f, 0.5f).OnComplete(BlackScreenClose));
        }

        public void BlackScreenClose()
        {
            if (ended) return;
            missionCam.SetActive(true);
            Track(Tween.Fade(blackScreen, 0f, 1f).OnComplete(() =>
            {
                blackScreen.gameObject.SetActive(false);
                CameraMove();
            }));
        }

        public void CameraMove()
        {
            if (ended) return;
            // Needs at least one pose in camMovements: index 0 is read before the count is
            // compared.
            var pose = camMovements[camMovementIndex];
            var cam = missionCam.transform;
            var target = pose.camMoveTransform;
            if (pose.onlyRotationAnim)
            {
                // A rotation-only pose goes to EndSequence after its hold, so poses listed after
                // it are not played.
                Track(Tween.Rotate(cam, target.eulerAngles, pose.rotationTime).OnComplete(() => Hold(pose.stopTime, EndSequence)));
                return;
            }
            Track(Tween.Rotate(cam, target.eulerAngles, pose.rotationTime));
            // The move, not the rotation, decides when the pose is over: with rotationTime 1,
            // moveTime 2 and stopTime 1, the next pose starts 3 seconds after this one.
            Track(Tween.Move(cam, target.position, pose.moveTime).OnComplete(() => Hold(pose.stopTime, () =>
            {
                camMovementIndex++;
                if (camMovementIndex < camMovements.Count) CameraMove();
                else EndSequence();
            })));
        }

        /// <summary>Ends the sequence now; running glides and holds are dropped so the end comes once.</summary>
        public void StopCamAction()
        {
            if (ended) return;
            CancelInvoke(nameof(BlackScreenOpen));
            if (blackScreen != null && blackScreen.gameObject.activeSelf)
            {
                // A stop in the middle of a fade would otherwise leave the screen partly black,
                // since the tween that clears it is about to be killed.
                blackScreen.alpha = 0f;
                blackScreen.gameObject.SetActive(false);
            }
            EndSequence();
        }

        private void Hold(float seconds, Action then) =>
            camAction = World.Current.Scheduler.After(seconds, false, then, this);

        private void EndSequence()
        {
            if (ended) return;
            // Set before the tweens are killed and the event runs, so a listener that calls
            // StopCamAction returns at the guard instead of running the event again.
            ended = true;
            foreach (var t in running) t.Kill();
            running.Clear();
            camAction?.Dispose();
            camAction = null;
            finalEvent.Invoke();
            if (closeCanvas != null) closeCanvas.SetActive(true);
            // The mission camera is a child of this object, so it goes inactive with it and the
            // view falls back.
            gameObject.SetActive(false);
        }

        private void Track(Tween t)
        {
            // Finished tweens are dropped before each add, so the list does not grow with the
            // number of poses.
            running.RemoveAll(x => !x.isActive);
            running.Add(t);
        }
    }
}
