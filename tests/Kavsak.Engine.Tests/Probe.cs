/*
 * Turns lifecycle callbacks into data a test can assert on. Callbacks other than Update append
 * their own name to a single list, so its order is the order in which they arrived, while Update
 * only raises a counter and leaves that list short however many frames run.
 */
using System;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.Tests
{
    /// <summary>Records lifecycle calls in order, for tests.</summary>
    public class Probe : MonoBehaviour
    {
        public readonly System.Collections.Generic.List<string> Calls = new System.Collections.Generic.List<string>();
        public int number;
        public GameObject other;
        public Probe peer;
        public int updates;
        public SceneEvent onClick = new SceneEvent();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => updates++;
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
        public void Bump() => number++;
        public void Add(int n) => number += n;
        public void Fail() => throw new InvalidOperationException("boom");
    }
}
