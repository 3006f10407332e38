namespace Brazenwings.Service;

/// <summary>A sliding window of recent actions per player. Kept in memory: a restart forgives, which is fine.</summary>
sealed class RateLimiter(int limit, TimeSpan window)
{
    readonly Dictionary<string, Queue<DateTime>> recent = new();

    public bool TryTake(string playerId, DateTime nowUtc)
    {
        lock (recent)
        {
            if (!recent.TryGetValue(playerId, out var times)) recent[playerId] = times = new Queue<DateTime>();
            while (times.Count > 0 && nowUtc - times.Peek() >= window) times.Dequeue();
            if (times.Count >= limit) return false;
            times.Enqueue(nowUtc);
            return true;
        }
    }
}
