using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Dynamics
{
    /// <summary>One touching point; the normal points from the first shape towards the second.</summary>
    internal struct ContactData
    {
        public Vector3 point;
        public Vector3 normal;
        public float separation; // negative while the shapes overlap
    }

    /// <summary>
    /// Remembers which collider pairs touch from step to step and tells the scripts of both sides
    /// (and of each side's body, when the collider sits on a child) when a touch begins, lasts or ends.
    /// A contact ends after two steps without touch, a trigger overlap after one, a collider leaving at once.
    /// </summary>
    internal sealed class ContactEvents
    {
        private sealed class Pair
        {
            public Collider a, b;
            public bool trigger;
            public ContactData[] contacts = Array.Empty<ContactData>();
            public Vector3 relative; // b's velocity minus a's at the first point, before the step's contacts
            public Vector3 impulse;  // what the step's contacts pushed b with (a got the opposite)
            public bool touchedNow, reported, gone, missedOnce;
        }

        private readonly Dictionary<long, Pair> live = new Dictionary<long, Pair>();
        private readonly List<(Pair pair, int kind)> queue = new List<(Pair, int)>();
        private readonly List<long> ended = new List<long>();
        private readonly List<MonoBehaviour> targets = new List<MonoBehaviour>();

        /// <summary>Whether a script on either side (or on the body a side belongs to) could hear of the pair.</summary>
        public static bool Heard(Collider a, Collider b) => Listens(a) || Listens(b);

        private static bool Listens(Collider c)
        {
            if (HasScript(c.gameObject)) return true;
            var body = c.body;
            return body != null && !ReferenceEquals(body.gameObject, c.gameObject) && HasScript(body.gameObject);
        }

        private static bool HasScript(GameObject go)
        {
            var list = go.components;
            for (int i = 0; i < list.Count; i++) if (list[i] is MonoBehaviour) return true;
            return false;
        }

        private static long Key(Collider a, Collider b)
        {
            int x = a.id, y = b.id;
            return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
        }

        public void Touch(Collider a, Collider b, bool trigger, List<ContactData> contacts, Vector3 relative, Vector3 impulse)
        {
            long k = Key(a, b);
            if (!live.TryGetValue(k, out var p))
            {
                p = new Pair { a = a, b = b, trigger = trigger };
                live[k] = p;
            }
            bool flip = !ReferenceEquals(p.a, a);
            p.touchedNow = true;
            p.missedOnce = false;
            p.trigger = trigger;
            if (trigger) return;
            int count = contacts.Count;
            if (p.contacts.Length != count) p.contacts = new ContactData[count];
            for (int i = 0; i < count; i++)
            {
                var c = contacts[i];
                if (flip) c.normal = -c.normal;
                p.contacts[i] = c;
            }
            p.relative = flip ? -relative : relative;
            p.impulse = flip ? -impulse : impulse;
        }

        /// <summary>Whether the pair was touching at the last dispatch.</summary>
        public bool Touching(Collider a, Collider b) => live.TryGetValue(Key(a, b), out var p) && p.reported;

        /// <summary>A collider left the world: its pairs end at the next dispatch.</summary>
        public void Forget(Collider c)
        {
            foreach (var p in live.Values)
                if (ReferenceEquals(p.a, c) || ReferenceEquals(p.b, c)) { p.touchedNow = false; p.gone = true; }
        }

        /// <summary>Sends enter, stay and exit for the step just made; every pair then waits to be touched again.</summary>
        public void Dispatch()
        {
            queue.Clear();
            ended.Clear();
            foreach (var kv in live)
            {
                var p = kv.Value;
                if (p.touchedNow) { queue.Add((p, p.reported ? 1 : 0)); p.reported = true; }
                else if (p.reported && !p.trigger && !p.gone && !p.missedOnce)
                {
                    // the engine drops a pair for a step after a swept hit stops a body short of the surface:
                    // a touch has to be missing two steps running to end
                    p.missedOnce = true;
                }
                else
                {
                    if (p.reported) queue.Add((p, 2));
                    ended.Add(kv.Key);
                }
                p.touchedNow = false;
            }
            foreach (var k in ended) live.Remove(k);
            foreach (var (p, kind) in queue) Send(p, kind);
        }

        private void Send(Pair p, int kind)
        {
            Notify(p, false, kind);
            Notify(p, true, kind);
        }

        private static Collision MakeCollision(Pair p, bool forB)
        {
            var self = forB ? p.b : p.a;
            var other = forB ? p.a : p.b;
            var points = new ContactPoint[p.contacts.Length];
            for (int i = 0; i < points.Length; i++)
            {
                var c = p.contacts[i];
                // the normal points into the side that hears of it
                points[i] = new ContactPoint { point = c.point, normal = forB ? c.normal : -c.normal, thisCollider = self, otherCollider = other, separation = c.separation };
            }
            return new Collision
            {
                collider = other,
                rigidbody = other.body,
                relativeVelocity = forB ? -p.relative : p.relative,
                impulse = forB ? p.impulse : -p.impulse,
                contacts = points,
            };
        }

        private void Notify(Pair p, bool forB, int kind)
        {
            var self = forB ? p.b : p.a;
            var other = forB ? p.a : p.b;
            targets.Clear();
            Gather(self.gameObject);
            var body = self.body;
            if (body != null && body.gameObject != self.gameObject) Gather(body.gameObject);
            if (targets.Count == 0) return;
            var col = p.trigger ? null : MakeCollision(p, forB);
            foreach (var m in targets.ToArray())
            {
                if (col == null)
                {
                    switch (kind)
                    {
                        case 0: if (m is ITriggerEnterHandler enter) Lifecycle.Safe(() => enter.OnTriggerEnter(other), m); break;
                        case 1: if (m is ITriggerStayHandler stay) Lifecycle.Safe(() => stay.OnTriggerStay(other), m); break;
                        default: if (m is ITriggerExitHandler exit) Lifecycle.Safe(() => exit.OnTriggerExit(other), m); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case 0: if (m is ICollisionEnterHandler enter) Lifecycle.Safe(() => enter.OnCollisionEnter(col), m); break;
                        case 1: if (m is ICollisionStayHandler stay) Lifecycle.Safe(() => stay.OnCollisionStay(col), m); break;
                        default: if (m is ICollisionExitHandler exit) Lifecycle.Safe(() => exit.OnCollisionExit(col), m); break;
                    }
                }
            }
        }

        private void Gather(GameObject go)
        {
            // scripts hear contacts even while switched off, as long as their object is active
            if (go == null || !go.activeInHierarchy) return;
            foreach (var c in go.AllComponents)
                if (c is MonoBehaviour m && m is IContactHandler && !c.destroyed) targets.Add(m);
        }
    }
}
