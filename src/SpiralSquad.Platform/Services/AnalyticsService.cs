/*
 * Each event call adds a record to an in-memory list, then passes the same values to the journal,
 * which it shares with the social service and which does nothing without a path. Events are
 * recorded whether or not Initialize has run. Both DesignEvent overloads meet in Design.
 */
using System.Text.Json;

namespace SpiralSquad.Platform;

/// <summary>
/// The local analytics service: progression and design events are recorded in memory (tests read them)
/// and appended to the data folder's analytics journal.
/// </summary>
public sealed class AnalyticsService
{
    const string ServiceName = "analytics";

    readonly EventJournal journal;
    readonly ServiceSettings settings;
    readonly List<ProgressionEvent> progressions = new();
    readonly List<DesignEvent> designEvents = new();

    internal AnalyticsService(EventJournal journal, ServiceSettings settings)
    {
        this.journal = journal;
        this.settings = settings;
    }

    public bool IsInitialized { get; private set; }
    public int InitializeCount { get; private set; }
    public IReadOnlyList<ProgressionEvent> Progressions => progressions;
    public IReadOnlyList<DesignEvent> DesignEvents => designEvents;

    public void Initialize()
    {
        IsInitialized = true;
        InitializeCount++;
        // A repeated call is counted and journalled again; the line tells whether a game key is
        // set, not the key.
        journal.Append(ServiceName, "initialize", settings.analyticsGameKey.Length > 0,
            static (w, configured) => w.WriteBoolean("configured", configured));
    }

    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
        progressions.Add(new ProgressionEvent(status, progression));
        // The static lambda can capture nothing, so the values travel in the state tuple.
        journal.Append(ServiceName, "progression", (status, progression), static (w, e) =>
        {
            w.WriteString("status", StatusName(e.status));
            w.WriteString("progression", e.progression);
        });
    }

    public void DesignEvent(string name) => Design(name, null);

    public void DesignEvent(string name, float value) => Design(name, value);

    void Design(string name, float? value)
    {
        designEvents.Add(new DesignEvent(name, value));
        journal.Append(ServiceName, "design", (name, value), static (w, e) =>
        {
            w.WriteString("name", e.name);
            // No value gives JSON null, distinct from 0; NaN or infinity becomes a string.
            EventJournal.WriteValue(w, "value", e.value);
        });
    }

    /// <summary>
    /// An undefined status number is also written as "fail".
    /// </summary>
    static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };

    /// <summary>
    /// Journal lines, IsInitialized and InitializeCount stay as they are.
    /// </summary>
    public void ClearRecorded()
    {
        progressions.Clear();
        designEvents.Clear();
    }
}
