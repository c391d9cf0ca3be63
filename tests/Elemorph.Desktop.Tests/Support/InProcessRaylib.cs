using System.Diagnostics;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// Tests that start Raylib in this process (a window, the audio device): its state is the
/// process's own, one window and one device at a time, so they run one after another. They run
/// after the rest, alone: beside the child-process tests the test host now and then died in the
/// GL libraries a closed window had unloaded (a pool thread jumping into unmapped code), which
/// never happened with this collection by itself.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessRaylib
{
    public const string Name = "Raylib in this process";

    /// <summary>The display for a window opened in this process, by a test of this collection (see <see cref="Check"/>).</summary>
    public static string WindowDisplay()
    {
        Check();
        return DisplayProvider.Display ?? throw new InvalidOperationException($"no display: {DisplayProvider.Problem}");
    }

    /// <summary>
    /// Fails the calling test unless its class is in this collection. A class left out runs beside
    /// the others' windows, and two windows in one process write to one X connection at once: the
    /// server rejects the garbled requests and the whole test host dies, some runs only.
    /// </summary>
    public static void Check()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            var type = frame.GetMethod()?.DeclaringType;
            // Lambdas and async bodies live in types nested in the test class.
            while (type?.DeclaringType is { } outer)
            {
                type = outer;
            }
            if (type is null || type.Assembly != typeof(InProcessRaylib).Assembly || type.Namespace == typeof(InProcessRaylib).Namespace)
            {
                continue;
            }
            bool member = type.GetCustomAttributesData().Any(a =>
                a.AttributeType == typeof(CollectionAttribute) && a.ConstructorArguments is [{ Value: Name }]);
            Assert.True(member, $"{type.Name} starts Raylib in this process: it belongs in [Collection(InProcessRaylib.Name)]");
            return;
        }
        Assert.Fail("no test class on the stack to check");
    }
}
