using System;
using Kavsak.Engine.Core;

namespace Kavsak.Game.Core
{
    /// <summary>
    /// Holds the game while the device is offline. Kavsak plays offline, so the gate only acts when the
    /// requireConnection setting (or <see cref="alwaysTest"/>) asks for it.
    /// </summary>
    public sealed class ConnectionTest : MonoBehaviour
    {
        public GameObject NotConnected;
        /// <summary>Test regardless of the setting (for scenes that truly need the network).</summary>
        public bool alwaysTest;
        private IDisposable repeat;

        private bool Active => alwaysTest || GameSettings.Current.RequireConnection;

        protected override void Awake()
        {
            if (!Active) return;
            ConnectionTester();
            Schedule();
        }

        // real time, since the gate itself stops game time
        private void Schedule() => repeat = World.Current.Scheduler.After(3f, true, () => { ConnectionTester(); Schedule(); }, this);

        protected override void OnEnable() { if (Active) ConnectionTester(); }

        protected override void OnDestroy() => repeat?.Dispose();

        public void ConnectionTester()
        {
            bool online = Application.internetReachability != NetworkReachability.NotReachable;
            Time.timeScale = online ? 1f : 0f;
            if (NotConnected != null) NotConnected.SetActive(!online);
        }
    }
}
