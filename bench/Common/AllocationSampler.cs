using System.Diagnostics.Tracing;

namespace Shoal.Bench;

/// <summary>Counts the runtime's GCAllocationTick events by type name while it lives.</summary>
sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, int> _byType = new();
    // Only the game's thread counts: the events reach the listener on a thread of their own, which allocates too.
    readonly long _gameThread = OperatingSystem.IsLinux() ? gettid() : -1;
    bool _enabled;

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // the GC keyword
    }

    public AllocationSampler() => _enabled = true;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (_gameThread >= 0 && e.OSThreadId != _gameThread) return;
        if (!_enabled || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        string type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
        lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
    }

    public string Summary()
    {
        lock (_byType)
        {
            if (_byType.Count == 0) return "too few to sample";
            var parts = new List<string>();
            foreach (var (type, n) in _byType.OrderByDescending(p => p.Value)) parts.Add($"{type} ×{n}");
            return string.Join(", ", parts);
        }
    }
}
