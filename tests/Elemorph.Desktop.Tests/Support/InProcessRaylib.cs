using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Elemorph.Engine.Hosting;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// Tests that start Raylib in this process (a window, the audio device). Their bodies run through
/// <see cref="Run"/> on one thread that lives as long as the test host: Raylib's window, its GL
/// context and the X connection are the process's, one at a time, and the GL libraries a closed
/// window unloads leave per-thread state behind in the threads that drew. On a pool thread that
/// state was reached later, in unmapped code, and the test host died (1 run in 4 to 6 beside the
/// child-process tests); on this thread, which never retires and runs nothing else, it is not.
/// The collection keeps the classes in one queue, beside the rest of the assembly.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessRaylib
{
    public const string Name = "Raylib in this process";

    private static readonly BlockingCollection<Action> Queue = [];
    private static readonly Thread Owner = StartOwner();

    private static Thread StartOwner()
    {
        // A main thread's stack: the GL driver is used to one, a pool thread's is smaller.
        var owner = new Thread(() =>
        {
            foreach (var work in Queue.GetConsumingEnumerable())
            {
                work();
            }
        }, maxStackSize: 8 << 20)
        {
            IsBackground = true,
            Name = "In-process Raylib",
        };
        owner.Start();
        return owner;
    }

    /// <summary>Runs <paramref name="body"/> on the in-process Raylib thread and waits for it; its failure is the caller's, with its own stack.</summary>
    public static void Run(Action body)
    {
        if (Thread.CurrentThread == Owner)
        {
            body();
            return;
        }
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Queue.Add(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    /// <summary>The display for a window opened in this process, on the in-process Raylib thread (see <see cref="Check"/>).</summary>
    public static string WindowDisplay()
    {
        Check();
        return DisplayProvider.Display ?? throw new InvalidOperationException($"no display: {DisplayProvider.Problem}");
    }

    /// <summary>
    /// A host for this process's one window: the first opens it, the rest take it over, and none
    /// closes it. Opening and closing a window per test loaded and unloaded the GL libraries each
    /// time, and now and then a window opening just after one closed called into the unloaded code.
    /// </summary>
    public static DesktopHost Host(Runtime runtime, DesktopHostOptions options)
    {
        Check();
        return new DesktopHost(runtime, options with { KeepWindowOpen = true });
    }

    /// <summary>
    /// Fails the calling test unless it runs on the in-process Raylib thread. Raylib started on
    /// another thread draws beside this thread's window on one X connection (the server rejects the
    /// garbled requests and the whole test host dies), or leaves GL state in a pool thread.
    /// </summary>
    public static void Check()
    {
        if (Thread.CurrentThread == Owner)
        {
            return;
        }
        Assert.Fail($"{Caller()} starts Raylib in this process outside {nameof(InProcessRaylib)}.{nameof(Run)}: run the test's body through it");
    }

    /// <summary>The test class on the stack, for the message.</summary>
    private static string Caller()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            var type = frame.GetMethod()?.DeclaringType;
            // Lambdas and async bodies live in types nested in the test class.
            while (type?.DeclaringType is { } outer)
            {
                type = outer;
            }
            if (type is not null && type.Assembly == typeof(InProcessRaylib).Assembly && type.Namespace != typeof(InProcessRaylib).Namespace)
            {
                return type.Name;
            }
        }
        return "a test";
    }
}
