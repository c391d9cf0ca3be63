namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// The faults a long run of samples finds: the first few are kept for the message, so one bad
/// stretch of a fight names itself without burying the report in hundreds of near-copies.
/// </summary>
internal sealed class FaultLog
{
    private const int Kept = 10;

    private readonly List<string> _kept = [];

    public void Add(string fault)
    {
        if (_kept.Count < Kept)
        {
            _kept.Add(fault);
        }
    }

    /// <summary>Fails the test with the kept faults, if there were any.</summary>
    public void AssertNone() => Assert.True(_kept.Count == 0, string.Join("\n", _kept));
}
