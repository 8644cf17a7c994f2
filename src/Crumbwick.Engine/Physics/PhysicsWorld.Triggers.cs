using System.Numerics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Crumbwick.Engine.Physics;

/// <summary>Trigger pairs: colliders that moved are checked against the tree for new overlaps with a trigger; entries are delivered once per pair until the two separate.</summary>
public sealed partial class PhysicsWorld
{
    internal void QueueForTriggers(Collider c)
    {
        if (!c.QueuedForTriggers && c.Slot >= 0)
        {
            c.QueuedForTriggers = true;
            _triggerQueue.Add(c);
        }
    }

    /// <summary>
    /// A collider that leaves while it is the newest entry of the trigger queue (made or moved, then
    /// switched off or destroyed before the next step) is taken off again, so a world that is queried
    /// but not stepped does not keep every destroyed collider, and its object, alive in the queue.
    /// Any other entry stays and is skipped by the step, as before.
    /// </summary>
    private void DropFromTriggerQueue(Collider c)
    {
        if (c.QueuedForTriggers && _triggerQueue.Count > 0 && _triggerQueue[^1] == c)
        {
            _triggerQueue.RemoveAt(_triggerQueue.Count - 1);
            c.QueuedForTriggers = false;
        }
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// Finds the trigger pairs that began or ended, looking only around colliders that were added, moved
    /// or changed since the last step: the cost follows the changes, not the number of colliders.
    /// </summary>
    private void DetectTriggers()
    {
        if (_triggerQueue.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _triggerQueue.Count; i++)
        {
            var c = _triggerQueue[i];
            c.QueuedForTriggers = false;
            if (c.Slot < 0)
            {
                continue;
            }

            if (c.Overlaps != null)
            {
                for (var j = c.Overlaps.Count - 1; j >= 0; j--)
                {
                    var other = c.Overlaps[j];
                    if (!Overlap(c, other))
                    {
                        RemovePair(c, other);
                    }
                }
            }

            if (_triggerCount == 0)
            {
                continue;
            }

            // A trigger looks for everything it overlaps; any other collider only for the triggers.
            if (c.BuiltAsTrigger)
            {
                QueryBox(BoundsOf(c));
            }
            else
            {
                var box = BoundsOf(c);
                _candidates.Clear();
                TriggerTree.Query(_candidates, new JBoundingBox(box.Min, box.Max));
            }

            foreach (var proxy in _candidates)
            {
                if (ColliderOf(proxy) is not { } other || other == c || (!c.BuiltAsTrigger && !other.BuiltAsTrigger))
                {
                    continue;
                }

                if (other.SceneObject == c.SceneObject || (c.Attached != null && c.Attached == other.Attached))
                {
                    continue;
                }

                var key = PairKey(c, other);
                if (_pairs.Contains(key) || !Overlap(c, other))
                {
                    continue;
                }

                _pairs.Add(key);
                (c.Overlaps ??= new List<Collider>()).Add(other);
                (other.Overlaps ??= new List<Collider>()).Add(c);

                // The trigger hears of the entry first; of two triggers, the older one.
                var triggerFirst = c.BuiltAsTrigger && (!other.BuiltAsTrigger || c.Id < other.Id);
                _entered.Add(triggerFirst ? (c, other) : (other, c));
            }
        }

        _triggerQueue.Clear();
    }

    /// <summary>
    /// Calls the trigger-entry callbacks, first on the trigger's object, then on the other's. A pair one of
    /// whose colliders was switched off or destroyed by an earlier callback is skipped, and the second side
    /// is only called while its collider is still on.
    /// </summary>
    private void DeliverTriggers()
    {
        if (_entered.Count == 0 || _delivering)
        {
            return;
        }

        _delivering = true;
        try
        {
            for (var i = 0; i < _entered.Count; i++)
            {
                var (first, second) = _entered[i];
                if (!TakesPart(first) || !TakesPart(second) || !_pairs.Contains(PairKey(first, second)))
                {
                    continue;
                }

                World.Lifecycle.DeliverTriggerEnter(first.SceneObject, second);
                if (TakesPart(second))
                {
                    World.Lifecycle.DeliverTriggerEnter(second.SceneObject, first);
                }
            }
        }
        finally
        {
            _entered.Clear();
            _delivering = false;
        }
    }

    /// <summary>Still switched on and not about to be destroyed (destruction itself waits for the end of the frame).</summary>
    private static bool TakesPart(Collider c)
    {
        if (c.Slot < 0 || c.IsDestroyPending)
        {
            return false;
        }

        for (var t = c.CachedTransform; t != null; t = t.Parent)
        {
            if (t.SceneObject.IsDestroyPending)
            {
                return false;
            }
        }

        return true;
    }

    private void RemovePair(Collider a, Collider b)
    {
        _pairs.Remove(PairKey(a, b));
        a.Overlaps?.Remove(b);
        b.Overlaps?.Remove(a);
    }

    private void ClearPairs(Collider c)
    {
        if (c.Overlaps == null)
        {
            return;
        }

        foreach (var other in c.Overlaps)
        {
            _pairs.Remove(PairKey(c, other));
            other.Overlaps?.Remove(c);
        }

        c.Overlaps.Clear();
    }
}
