using System.Collections.Generic;
using Kavsak.Engine.Core;

namespace Kavsak.Kits.Character
{
    /// <summary>
    /// Who may attack a target right now: enemies take turns at it instead of all hitting at once. Each target
    /// has a few places at a time; an attacker holds one for a turn, then gives it up and waits its rest before
    /// it asks again, so the others get their go.
    /// </summary>
    public static class CombatTurns
    {
        private sealed class Turn { public EnemyAI holder; public float until; }

        private sealed class Board
        {
            public readonly Dictionary<Transform, List<Turn>> byTarget = new Dictionary<Transform, List<Turn>>();
            public readonly Dictionary<EnemyAI, float> restUntil = new Dictionary<EnemyAI, float>();
            // who is waiting for a place, since when, and when each last asked (those who stopped asking drop out)
            public readonly Dictionary<EnemyAI, (float since, float asked)> waiting = new Dictionary<EnemyAI, (float, float)>();
        }

        private static Board B => World.Current.Service<Board>();

        /// <summary>True while <paramref name="attacker"/> has its turn at <paramref name="target"/>; takes a free place when there is one.</summary>
        public static bool Ask(EnemyAI attacker, Transform target, int places, float turnLength, float rest)
        {
            if (attacker == null || target == null) return false;
            var b = B;
            float now = Time.time;
            if (!b.byTarget.TryGetValue(target, out var turns)) b.byTarget[target] = turns = new List<Turn>();
            for (int i = turns.Count - 1; i >= 0; i--)
            {
                var t = turns[i];
                bool gone = t.holder == null || t.holder.isDead || !t.holder.isActiveAndEnabled;
                if (gone || now >= t.until)
                {
                    if (!gone) b.restUntil[t.holder] = now + rest;
                    turns.RemoveAt(i);
                    continue;
                }
                if (t.holder == attacker) return true;
            }
            bool resting = b.restUntil.TryGetValue(attacker, out var r) && now < r;
            if (!resting)
            {
                b.waiting.TryGetValue(attacker, out var w);
                b.waiting[attacker] = (w.asked > 0f && now - w.asked < 0.5f ? w.since : now, now);
            }
            if (places <= 0 || turns.Count >= places || resting) return false;
            // a free place goes to whoever has waited longest for it, so every one of them gets his go
            foreach (var pair in b.waiting)
            {
                var other = pair.Key;
                if (other == attacker || other == null || other.isDead || other.currentTarget != target || now - pair.Value.asked > 0.25f) continue;
                if (pair.Value.since < b.waiting[attacker].since) return false;
            }
            b.waiting.Remove(attacker);
            turns.Add(new Turn { holder = attacker, until = now + turnLength });
            return true;
        }

        /// <summary>Gives up the attacker's place (it died, was knocked back, lost the target).</summary>
        public static void Leave(EnemyAI attacker)
        {
            if (attacker == null) return;
            var b = B;
            b.waiting.Remove(attacker);
            foreach (var turns in b.byTarget.Values) turns.RemoveAll(t => t.holder == attacker);
        }

        /// <summary>How many hold a turn at the target now.</summary>
        public static int Holders(Transform target)
        {
            if (target == null || !B.byTarget.TryGetValue(target, out var turns)) return 0;
            int n = 0;
            foreach (var t in turns) if (t.holder != null && !t.holder.isDead && Time.time < t.until) n++;
            return n;
        }
    }
}
