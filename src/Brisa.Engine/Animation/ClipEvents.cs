using Brisa.Engine.Logging;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Animation;

/// <summary>
/// Fires the events a stretch of playback passed. Playback from <c>from</c> to <c>to</c> seconds (counted from the
/// clip's start, not wrapped) passes each event once per pass of its time in [from, to); a clip that does not loop
/// fires the events at its end (or past it) once, when playback reaches the end. A frame that jumps past several passes fires each.
/// </summary>
internal static class ClipEvents
{
    public static void Fire(AnimationClip clip, double from, double to, SceneNode node)
    {
        var events = clip.Events;
        if (events.Count == 0 || !(to > from)) return;
        double length = clip.Length;
        if (!clip.Loops || !(length > 0))
        {
            // Playback stays at the end once there: events at the end fire when it is reached, not while it stays.
            bool reachesEnd = from < length && to >= length;
            double before = Math.Min(to, length);
            foreach (var e in events)
                if (e.Time >= length ? reachesEnd : e.Time >= from && e.Time < before) Invoke(clip, e, node);
            return;
        }
        // Passes in playback order: every event of one pass before the next pass.
        for (double pass = Math.Floor(from / length) * length; pass < to; pass += length)
            foreach (var e in events)
            {
                double at = pass + e.Time;
                if (at >= from && at < to && e.Time < length) Invoke(clip, e, node);
            }
    }

    private static void Invoke(AnimationClip clip, AnimationEvent e, SceneNode node)
    {
        if (node.IsDestroyed || string.IsNullOrEmpty(e.Function)) return;
        int called = node.SendMessage(e.Function, e.Argument);
        if (called == 0 && e.Argument is int i) called = node.SendMessage(e.Function, (float)i);
        if (called == 0)
            Log.Error($"Animation event '{e.Function}' of clip '{clip.Name}' at {e.Time.ToString(System.Globalization.CultureInfo.InvariantCulture)}s: no component of '{node.Name}' has that method.");
    }
}
