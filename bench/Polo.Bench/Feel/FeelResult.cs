using System.Globalization;
using System.Numerics;

namespace Polo.Bench.Feel;

/// <summary>What one or more matches of the feel load showed, from the frames both games drew at one wall time.</summary>
internal sealed record FeelResult(
    int Matches,
    double Seconds,
    List<double> Gaps,
    List<double> GapsOutsideResets,
    int Snaps,
    int Resets,
    int ResetsShownOnce,
    List<double> HostHitDelaysMs,
    List<double> MemberHitDelaysMs,
    int UnmatchedHits,
    int SwingCalls,
    int Hits,
    List<double> Trails,
    int RiderWarps)
{
    private const float SnapMetres = 4f;
    // A horse covers a few centimetres a frame; a copy that moves this far in one has warped.
    private const float WarpMetres = 2f;
    // Close enough to the starting pose to be a reset, and the time around the host's own reset in
    // which a member's (its own, or the stream's) belongs to it.
    private const float ResetRadius = 1.5f;
    private const double ResetWindowBefore = 1.0, ResetWindowAfter = 2.0;
    private const double GapResetWindow = 0.5;
    // A hit shows on the other game this long after at the most, or it is counted as unmatched.
    private const double LongestHitDelay = 3.0;

    public static FeelResult Of(List<FeelFrame> frames, int swingCalls, int hostActor)
    {
        var resets = new List<double>();
        var memberJumps = new List<(double At, Vector3 To)>();
        var warps = 0;
        for (var i = 1; i < frames.Count; i++)
        {
            var (a, b) = (frames[i - 1], frames[i]);
            if (Vector3.Distance(a.HostBall, b.HostBall) >= SnapMetres && b.HostBall.Length() < ResetRadius) resets.Add(b.Seconds);
            if (Vector3.Distance(a.MemberBall, b.MemberBall) >= SnapMetres) memberJumps.Add((b.Seconds, b.MemberBall));
            if (a.Riders.Length == b.Riders.Length)
                warps += a.Riders.Zip(b.Riders).Count(r => Vector3.Distance(r.First.Member, r.Second.Member) >= WarpMetres);
        }
        bool NearReset(double t, double before, double after) => resets.Any(r => t >= r - before && t <= r + after);
        var snaps = memberJumps.Count(j => !(j.To.Length() < ResetRadius && NearReset(j.At, ResetWindowAfter, ResetWindowAfter)));
        var shownOnce = resets.Count(r => memberJumps.Count(j => j.At >= r - ResetWindowBefore && j.At <= r + ResetWindowAfter) == 1);

        var gaps = frames.Select(f => (double)Vector3.Distance(f.HostBall, f.MemberBall)).ToList();
        var outside = frames.Where(f => !NearReset(f.Seconds, GapResetWindow, GapResetWindow)).Select(f => (double)Vector3.Distance(f.HostBall, f.MemberBall)).ToList();

        var hostHits = HitsSeen(frames, f => f.HostNewHitters);
        var memberHits = HitsSeen(frames, f => f.MemberNewHitters);
        var (fromHost, lostHost) = Delays(hostHits.Where(h => h.By == hostActor), memberHits.Where(h => h.By == hostActor));
        var (fromMember, lostMember) = Delays(memberHits.Where(h => h.By != hostActor), hostHits.Where(h => h.By != hostActor));

        var trails = frames.SelectMany(f => f.Riders.Select(r => (double)Vector3.Distance(r.Host, r.Member))).ToList();
        var seconds = frames.Count > 1 ? frames[^1].Seconds - frames[0].Seconds : 0;
        return new FeelResult(1, seconds, gaps, outside, snaps, resets.Count, shownOnce, fromHost, fromMember, lostHost + lostMember,
            swingCalls, frames.Count > 0 ? frames[^1].HostHits : 0, trails, warps);
    }

    /// <summary>Each hit a game showed, when, and whose mallet made it.</summary>
    private static List<(double At, int By)> HitsSeen(List<FeelFrame> frames, Func<FeelFrame, int[]> newHitters) =>
        [.. frames.Skip(1).SelectMany(f => newHitters(f).Select(by => (f.Seconds, by)))];

    /// <summary>Each hit where it was made, against the first showing of a hit by the same hitter on the other game after it.</summary>
    private static (List<double> DelaysMs, int Unmatched) Delays(IEnumerable<(double At, int By)> made, IEnumerable<(double At, int By)> shown)
    {
        var later = shown.ToList();
        var delays = new List<double>();
        var unmatched = 0;
        var j = 0;
        foreach (var hit in made)
        {
            while (j < later.Count && later[j].At < hit.At) j++;
            if (j < later.Count && later[j].At - hit.At <= LongestHitDelay)
            {
                delays.Add((later[j].At - hit.At) * 1000);
                j++;
            }
            else
            {
                unmatched++;
            }
        }
        return (delays, unmatched);
    }

    public static FeelResult Merge(IReadOnlyList<FeelResult> all) => new(
        all.Sum(r => r.Matches), all.Sum(r => r.Seconds),
        [.. all.SelectMany(r => r.Gaps)], [.. all.SelectMany(r => r.GapsOutsideResets)],
        all.Sum(r => r.Snaps), all.Sum(r => r.Resets), all.Sum(r => r.ResetsShownOnce),
        [.. all.SelectMany(r => r.HostHitDelaysMs)], [.. all.SelectMany(r => r.MemberHitDelaysMs)], all.Sum(r => r.UnmatchedHits),
        all.Sum(r => r.SwingCalls), all.Sum(r => r.Hits), [.. all.SelectMany(r => r.Trails)], all.Sum(r => r.RiderWarps));

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"member ball snaps >= 4 m {Snaps} ({(double)Snaps / Matches:F1} a match; resets apart: {Resets} resets, {ResetsShownOnce} shown once); " +
        $"host-member gap p50/p90/p99 {P(Gaps, 50):F2}/{P(Gaps, 90):F2}/{P(Gaps, 99):F2} m (away from resets {P(GapsOutsideResets, 99):F2} m at p99); " +
        $"host's hits to member p50 {P(HostHitDelaysMs, 50):F0} ms max {Max(HostHitDelaysMs):F0} ms ({HostHitDelaysMs.Count} hits); " +
        $"member's hits to host p50 {P(MemberHitDelaysMs, 50):F0} ms max {Max(MemberHitDelaysMs):F0} ms ({MemberHitDelaysMs.Count}); {UnmatchedHits} unmatched; " +
        $"swing calls per hit {(double)SwingCalls / Math.Max(1, Hits):F2} ({SwingCalls}/{Hits}); " +
        $"host's riders on the member: trail p50 {P(Trails, 50):F2} m, warps {RiderWarps}; {Seconds:F0} s");

    private static double Max(List<double> values) => values.Count == 0 ? double.NaN : values.Max();

    private static double P(List<double> values, double percent)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[(int)Math.Min(sorted.Count - 1, Math.Floor(percent / 100.0 * sorted.Count))];
    }
}
