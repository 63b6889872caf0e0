using System.Collections.Immutable;
using Flagflow.Game.Core;

namespace Flagflow.Game.Progression;

/// <summary>One of the day's three tasks: its kind, how far it has come, and whether its coins were claimed.</summary>
public sealed class TaskData
{
    private static readonly ImmutableArray<string> Members = ["name", "hideFlags", "taskType", "curCount", "requestCount", "isAcquired"];

    public string name = "";
    public int hideFlags;
    public Task.TaskType taskType;
    public int curCount;
    public int requestCount;
    public bool isAcquired;

    public TaskData() { }
    public TaskData(string name) { this.name = name; }

    public bool IsComplete => curCount >= requestCount;

    public string ToJson() => new StoredRecordWriter()
        .String("name", name)
        .Number("hideFlags", hideFlags)
        .Number("taskType", (int)taskType)
        .Number("curCount", curCount)
        .Number("requestCount", requestCount)
        .Bool("isAcquired", isAcquired)
        .ToString();

    /// <summary>A scratch record read from stored text; throws <see cref="FormatException"/> for anything the game could not have written.</summary>
    public static TaskData FromJson(string text)
    {
        var r = StoredRecordReader.Parse(text, [.. Members]);
        var kind = r.Number("taskType");
        if (kind < 0 || kind >= Task.TaskTypeCount) throw new FormatException($"taskType {kind} is not a task kind");
        var d = new TaskData
        {
            name = r.String("name"),
            hideFlags = r.Number("hideFlags"),
            taskType = (Task.TaskType)kind,
            curCount = r.Number("curCount"),
            requestCount = r.Number("requestCount"),
            isAcquired = r.Bool("isAcquired"),
        };
        // Progress runs from zero up to the kind's requirement and stops there.
        var (_, request) = Task.StartingCounts(d.taskType);
        if (d.requestCount != request) throw new FormatException($"requestCount {d.requestCount} is not the {d.taskType} task's {request}");
        if (d.curCount < 0 || d.curCount > d.requestCount) throw new FormatException($"curCount {d.curCount} lies outside 0..{d.requestCount}");
        if (d.isAcquired && !d.IsComplete) throw new FormatException("claimed before it was complete");
        return d;
    }
}
