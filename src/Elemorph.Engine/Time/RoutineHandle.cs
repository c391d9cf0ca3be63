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

    /// <summary>A handle of no routine: never running, and stopping it does nothing.</summary>
    public static RoutineHandle None => default;

    /// <summary>True while the routine has not finished or been stopped.</summary>
    public bool IsRunning => Entry is not null && Entry.Version == Version && Entry.Running;

    /// <summary>Whether both handles name the same start of the same routine.</summary>
    public bool Equals(RoutineHandle other) => ReferenceEquals(Entry, other.Entry) && Version == other.Version;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Entry, Version);

    /// <summary>Whether both handles name the same start of the same routine.</summary>
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    /// <summary>Whether the handles name different routines or starts.</summary>
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
