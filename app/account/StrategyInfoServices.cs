/*
 * Turns a list of timed server strategies into calls to registered handlers. SetUserStrategies
 * stores each strategy with an absolute end time, and SendUserStrategies passes the stored entries
 * to Send, which parses their JSON items and calls the handlers added under each item's _id.
 * Storing dispatches nothing, and neither does Add, so a handler registered after a dispatch gets
 * nothing until the next one.
 */
using System.Text.Json;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>A stored server strategy with the time it ends.</summary>
public sealed class UserStrategyDate
{
    public UserStrategy userStrategy = new();
    public DateTime endDateTime;
}

/// <summary>
/// Live-operation strategies sent with the launch reply, handed by item name ("PassCheck",
/// "CollectActivity", ...) to the features that registered for them. Handlers are called again at
/// every dispatch with the same strategies and must tolerate it.
/// </summary>
public class StrategyInfoServices
{
    public delegate void StrategyHandler(UserStrategy strategy, string content, DateTime endTime);

    readonly Dictionary<string, List<StrategyHandler>> m_contentDic = new();
    readonly List<UserStrategyDate> m_userStrategies = new();

    public StrategyInfoServices() { }

    public IReadOnlyList<UserStrategyDate> UserStrategies => m_userStrategies;

    public void Add(string name, StrategyHandler handler)
    {
        if (!m_contentDic.TryGetValue(name, out var list)) m_contentDic[name] = list = new();
        // Duplicates are not filtered: a handler added twice under one name runs twice per item.
        list.Add(handler);
    }

    public void SetUserStrategies(IEnumerable<UserStrategy>? list, DateTime reference)
    {
        // Null keeps the stored strategies, while an empty list clears them.
        if (list == null) return;
        m_userStrategies.Clear();
        foreach (var s in list)
        {
            if (s == null) continue;
            DateTime end;
            // remainingTime counts milliseconds from reference: 60000 at 12:00:00 ends at
            // 12:01:00. A sum outside the DateTime range becomes MaxValue if positive, otherwise
            // reference itself.
            try { end = reference.AddMilliseconds(s.remainingTime); }
            catch (ArgumentOutOfRangeException) { end = s.remainingTime > 0 ? DateTime.MaxValue : reference; }
            m_userStrategies.Add(new UserStrategyDate { userStrategy = s, endDateTime = end });
        }
    }

    public void SendUserStrategies()
    {
        // Iterating over a copy lets a handler replace the stored strategies during the dispatch.
        foreach (var e in m_userStrategies.ToArray()) Send(e);
    }

    public void Send(UserStrategyDate entry)
    {
        foreach (var text in entry.userStrategy.strategyInfoList ?? new())
        {
            string id, content;
            try
            {
                // Null text is parsed as empty, which raises JsonException, so only that item is
                // skipped.
                using var doc = JsonDocument.Parse(text ?? "");
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("_id", out var idEl) || idEl.ValueKind != JsonValueKind.String
                    || !root.TryGetProperty("content", out var c))
                {
                    Log.Warn("strategy item of " + entry.userStrategy.id + " skipped: no _id or content");
                    continue;
                }
                id = idEl.GetString()!;
                // A JSON string arrives without its quotes; any other value arrives as raw JSON
                // text, such as {"a":1}.
                content = c.ValueKind == JsonValueKind.String ? c.GetString()! : c.GetRawText();
            }
            catch (JsonException)
            {
                Log.Warn("strategy item of " + entry.userStrategy.id + " skipped: not JSON");
                continue;
            }
            if (!m_contentDic.TryGetValue(id, out var handlers)) continue;
            foreach (var h in handlers.ToArray())
            {
                // Caught per handler, so one failure does not stop the remaining handlers or
                // items.
                try { h(entry.userStrategy, content, entry.endDateTime); }
                catch (Exception ex) { Log.Exception(ex, "strategy handler " + id); }
            }
        }
    }

    /// <summary>Forgets every handler; the stored strategies stay for the features that register again.</summary>
    public void Clear() => m_contentDic.Clear();
}
