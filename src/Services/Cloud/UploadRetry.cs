using Korvane.Engine;

namespace Korvane.Services;

/// <summary>
/// When an uploader may try again: the wait doubles with every failure in a row, from the settings' shortest to
/// their longest. The first failure of a run is an error line, the retries after it debug lines.
/// </summary>
internal sealed class UploadRetry(CloudSettings settings, Logger log, string who)
{
    int _failures;
    long _nextTryTicks = DateTime.MinValue.Ticks;

    public int Failures => Volatile.Read(ref _failures);
    public bool Due => DateTime.UtcNow.Ticks >= Interlocked.Read(ref _nextTryTicks);

    public void Report(string line)
    {
        if (Failures == 0) log.Error(line);
        else log.Debug(line);
    }

    public void Recovered()
    {
        if (Interlocked.Exchange(ref _failures, 0) > 0) log.Debug(who + ": the service answers again.");
    }

    public void Backoff()
    {
        int f = Interlocked.Increment(ref _failures);
        double seconds = Math.Min(settings.RetryMax.TotalSeconds, settings.RetryMin.TotalSeconds * Math.Pow(2, Math.Min(f - 1, 16)));
        Interlocked.Exchange(ref _nextTryTicks, (DateTime.UtcNow + TimeSpan.FromSeconds(seconds)).Ticks);
    }
}
