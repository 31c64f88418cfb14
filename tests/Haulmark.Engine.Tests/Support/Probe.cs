using Haulmark.Engine;

namespace Haulmark.Engine.Tests.Support;

/// <summary>
/// Writes every lifecycle callback it receives into a shared journal as "label.Hook".
/// Per-frame hooks are journaled only when <see cref="JournalFrames"/> is set, so lifecycle tests stay readable.
/// </summary>
public class Probe : Component
{
    public Probe() : this(new List<string>(), "probe") { }

    public Probe(List<string> journal, string label, bool journalFrames = false)
    {
        Journal = journal;
        Label = label;
        JournalFrames = journalFrames;
    }

    public List<string> Journal { get; set; }
    public string Label { get; set; }
    public bool JournalFrames { get; set; }

    public int Awakes, Enables, Starts, Fixeds, Updates, Lates, Disables, Destroys;

    /// <summary>Value of <see cref="Field"/> seen in Awake (proves the builder's fields are in place).</summary>
    public int FieldSeenInAwake = -1;
    public int Field;

    /// <summary>Runs at the end of each hook, for tests that act from inside a callback.</summary>
    public Action<Probe, string>? OnHook;

    protected internal override void Awake()
    {
        Awakes++;
        FieldSeenInAwake = Field;
        Note("Awake", true);
    }

    protected internal override void OnEnable() { Enables++; Note("OnEnable", true); }
    protected internal override void Start() { Starts++; Note("Start", true); }
    protected internal override void FixedUpdate() { Fixeds++; Note("FixedUpdate", JournalFrames); }
    protected internal override void Update() { Updates++; Note("Update", JournalFrames); }
    protected internal override void LateUpdate() { Lates++; Note("LateUpdate", JournalFrames); }
    protected internal override void OnDisable() { Disables++; Note("OnDisable", true); }
    protected internal override void OnDestroy() { Destroys++; Note("OnDestroy", true); }

    private void Note(string hook, bool journal)
    {
        if (journal) Journal.Add(Label + "." + hook);
        OnHook?.Invoke(this, hook);
    }
}
