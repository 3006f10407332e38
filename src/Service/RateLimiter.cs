namespace Brazenwings.Service;

/// <summary>A sliding window of recent actions per key (a player, a client address). Kept in memory: a restart forgives, which is fine.</summary>
sealed class RateLimiter(int limit, TimeSpan window)
{
    // Past this many keys the idle ones are dropped, so a stream of new addresses cannot grow the map for ever.
    const int PruneAbove = 10_000;

    readonly Dictionary<string, Queue<DateTime>> recent = new();

    public bool TryTake(string key, DateTime nowUtc)
    {
        lock (recent)
        {
            if (recent.Count > PruneAbove) Prune(nowUtc);
            if (!recent.TryGetValue(key, out var times)) recent[key] = times = new Queue<DateTime>();
            while (times.Count > 0 && nowUtc - times.Peek() >= window) times.Dequeue();
            if (times.Count >= limit) return false;
            times.Enqueue(nowUtc);
            return true;
        }
    }

    void Prune(DateTime nowUtc)
    {
        foreach (var (key, times) in recent.ToList())
            if (times.Count == 0 || nowUtc - times.Last() >= window) recent.Remove(key);
    }
}
