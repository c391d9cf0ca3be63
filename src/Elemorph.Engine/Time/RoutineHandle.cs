namespace Elemorph.Engine.Time;

/// <summary>Handle of a started routine; stays valid (and harmless) after the routine ends.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly RoutineScheduler.Entry? Entry;
    internal readonly int Version;

    internal RoutineHandle(RoutineScheduler.Entry entry, int version)
    {
        Entry = entry;
        Version = version;
    }

    public static RoutineHandle None => default;

    /// <summary>True while the routine has not finished or been stopped.</summary>
    public bool IsRunning => Entry is not null && Entry.Version == Version && Entry.Running;

    public bool Equals(RoutineHandle other) => ReferenceEquals(Entry, other.Entry) && Version == other.Version;

    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(Entry, Version);

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
