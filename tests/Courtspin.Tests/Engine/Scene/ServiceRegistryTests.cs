/*
 * Checks the host's service registry and its release callbacks. Services are stored under the type
 * argument given to Add, may be added until the first frame seals the registry, and are looked up
 * without allocating. Callbacks given to WhenDisposed run when that host is disposed, and one that
 * throws is logged without holding up the rest.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Core;

public class ServiceRegistryTests : HostTest
{
    private interface IGreeter { string Hello(); }
    private sealed class Greeter : IGreeter { public string Hello() => "hello"; }

    [Fact]
    public void A_service_is_found_under_the_type_it_was_added_as_and_only_that()
    {
        var greeter = new Greeter();
        Host.Services.Add<IGreeter>(greeter);

        Assert.Same(greeter, Host.Services.Get<IGreeter>());
        Assert.True(Host.Services.TryGet<IGreeter>(out var found));
        Assert.Same(greeter, found);
        Assert.False(Host.Services.TryGet<Greeter>(out var byClass));
        Assert.Null(byClass);
        var e = Assert.Throws<InvalidOperationException>(() => Host.Services.Get<Greeter>());
        Assert.Contains("has no Greeter", e.Message);
    }

    [Fact]
    public void A_second_service_of_a_type_and_any_service_after_the_first_frame_are_refused()
    {
        Host.Services.Add<IGreeter>(new Greeter());
        var twice = Assert.Throws<InvalidOperationException>(() => Host.Services.Add<IGreeter>(new Greeter()));
        Assert.Contains("already has a IGreeter", twice.Message);

        Assert.False(Host.Services.IsSealed);
        Frames(1);
        Assert.True(Host.Services.IsSealed);
        // Adds under Greeter, a type not yet registered, so the refusal comes from the seal and
        // not from a duplicate.
        var late = Assert.Throws<InvalidOperationException>(() => Host.Services.Add(new Greeter()));
        Assert.Contains("before its first frame", late.Message);
        Assert.False(Host.Services.Contains<Greeter>());
    }

    [Fact]
    public void Looking_a_service_up_allocates_nothing()
    {
        Host.Services.Add<IGreeter>(new Greeter());
        // Looks the service up once beforehand, so that first-call costs stay out of the
        // measurement.
        Host.Services.Get<IGreeter>();
        Host.Services.TryGet<IGreeter>(out _);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Host.Services.Get<IGreeter>();
            Host.Services.TryGet<IGreeter>(out _);
            Host.Services.TryGet<Greeter>(out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static readonly List<string> Released = new();
    /// <summary>
    /// Kept in a field so that the same delegate can be registered repeatedly.
    /// </summary>
    private static readonly Action<GameHost> RELEASE_A = host => Released.Add("a");
    private static readonly Action<GameHost> RELEASE_B = host => Released.Add("b");

    [Fact]
    public void Releases_run_once_each_when_their_host_is_disposed_even_after_one_fails()
    {
        Released.Clear();
        using var other = new GameHost();
        other.WhenDisposed(RELEASE_A);
        // Makes this host the current one after another was created; the last assertion relies on
        // its disposal clearing GameHost.Current.
        Host.MakeCurrent();
        Host.WhenDisposed(RELEASE_A);
        Host.WhenDisposed(_ => throw new InvalidOperationException("a broken release"));
        Host.WhenDisposed(RELEASE_B);
        // A repeated registration on the same host adds nothing, so "a" is expected once.
        Host.WhenDisposed(RELEASE_A);
        Frames(3);
        Assert.Empty(Released);

        Host.Dispose();
        Host.Dispose();
        // The other host is disposed when the method exits, so its own "a" is not in the list yet.
        Assert.Equal(new[] { "a", "b" }, Released);
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Error && e.Message.Contains("a broken release"));
        Assert.Null(GameHost.Current);
    }
}
