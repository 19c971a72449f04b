namespace LittleBaker.Desktop.Tests.Timings;

/// <summary>Event-log lines that may appear in a playthrough's log without being in its recorded
/// log: new kinds of event that do not move any timing. One entry a line. An entry is a kind
/// ("voice") or a kind with the first word of its detail ("sound Cheer") for one new object.</summary>
public static class AddedLogKinds
{
    public static readonly string[] Entries =
    [
        "voice",
        // The mixer's whirr is held from press to release instead of played once at the press.
        "sound Mixer",
        // The knife is heard while it spreads.
        "sound knifeCream",
        // The oven's countdown ticks.
        "sound Tick",
        // Each title word lands with its own note.
        "sound WordLand1",
        "sound WordLand2",
        "sound WordLand3",
        "sound WordLand4",
        "sound WordLand5",
        "sound RevealSting",
        "sound RevealCheer",
    ];
}
