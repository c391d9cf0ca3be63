namespace Elemorph.Engine.Time;

/// <summary>What routines belong to (a component): they run while it may, and it reports what they throw.</summary>
internal interface IRoutineOwner
{
    /// <summary>Alive and on an active object: its routines may start and resume.</summary>
    bool RoutinesMayRun { get; }

    /// <summary>A routine of this owner threw during <paramref name="what"/>; the routine is over.</summary>
    void ReportRoutineError(string what, Exception error);
}
