using System.Globalization;

namespace Brisa.DevServers.Load;

/// <summary>
/// What one load run measured: requests sent within the measured window, those answered with their
/// own echo (the rest had a wrong answer or none), sessions lost while running, the latencies of the
/// answered ones in milliseconds and the most threads the process had meanwhile.
/// </summary>
public sealed record LoadReport(
    int Sessions, double Seconds, long Sent, long Answered, long WrongAnswers, int SessionsLost,
    double P50Ms, double P99Ms, double MaxMs, int Threads)
{
    /// <summary>The column heads of <see cref="ToString"/>.</summary>
    public const string Header = "sessions  requests/s   p50 ms   p99 ms   max ms  threads      sent  answered  errors";

    /// <summary>Answered requests per second of the measured window.</summary>
    public double RequestsPerSecond => Answered / Seconds;

    /// <summary>Requests of the window without their right answer, plus the sessions lost.</summary>
    public long Errors => Sent - Answered + SessionsLost;

    /// <summary>One line under <see cref="Header"/>.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Sessions,8}  {RequestsPerSecond,10:N0}  {P50Ms,7:F2}  {P99Ms,7:F2}  {MaxMs,7:F2}  {Threads,7}  {Sent,8}  {Answered,8}  {Errors,6}");
}
