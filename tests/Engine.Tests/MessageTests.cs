/*
 * Checks SendMessage, which calls a method by its name on the components of one object. Small
 * receiver components record their calls in a counter or a list, and the tests compare those with
 * the errors in the host's log. The cases cover overrides, private methods, iterators, missing
 * receivers, exceptions and objects that destroy themselves during delivery.
 */
using System.Collections;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

public class MessageTests : HostTest
{
    sealed class Chipish : Component
    {
        public List<string> log = new();
        void DestroyChipFunction() => log.Add("chip");
        /// <summary>
        /// Has the right name but takes a parameter, so it must be passed over; an "arg" entry
        /// would show that it was called.
        /// </summary>
        public void WithArgument(int x) => log.Add("arg");
        public void Boom() => throw new InvalidOperationException("boom");
        public IEnumerator JellyCrush()
        {
            log.Add("crush 1");
            yield return null;
            log.Add("crush 2");
        }
        public void SelfDestruct() => Destroy(gameObject);
    }

    class Base : Component
    {
        public int calls;
        public virtual void Ping() => calls++;
    }

    sealed class Derived : Base
    {
        /// <summary>
        /// Adds 10 where the base adds 1, so the total tells which ran: 10 for the override alone,
        /// 11 for both.
        /// </summary>
        public override void Ping() => calls += 10;
    }

    sealed class Bystander : Component
    {
        public int calls;
        public void Ping() => calls++;
    }

    [Fact]
    public void EveryComponentWithTheMethodReceivesItOnce()
    {
        var go = new GameObject("o");
        var d = go.AddComponent<Derived>();
        var c = go.AddComponent<Chipish>();
        var by = go.AddComponent<Bystander>();
        go.SendMessage("Ping");
        Assert.Equal(10, d.calls); // the override only, not the base as well
        Assert.Equal(1, by.calls);
        go.SendMessage("DestroyChipFunction"); // private methods count
        Assert.Equal(new[] { "chip" }, c.log);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AnIteratorReceiverStartsAsARoutineThatRanToItsFirstYield()
    {
        var go = new GameObject("jelly");
        var c = go.AddComponent<Chipish>();
        go.SendMessage("JellyCrush");
        // The body runs to its first yield inside SendMessage itself, before any Step, and the
        // rest waits in the scene as one routine.
        Assert.Equal(new[] { "crush 1" }, c.log);
        Assert.Equal(1, host.Scene.RoutineCount);
        host.Step();
        Assert.Equal(new[] { "crush 1", "crush 2" }, c.log);
        go.SetActive(false); // and it belongs to its component
    }

    [Theory]
    [InlineData("Nobody", true, 1)]
    [InlineData("Nobody", false, 0)]
    [InlineData("WithArgument", true, 1)] // a method with parameters is no receiver
    public void AMissingReceiverIsAnErrorOnlyWhenRequired(string method, bool require, int errors)
    {
        var go = new GameObject("slot");
        var c = go.AddComponent<Chipish>();
        // The second argument decides whether finding no receiver is logged as an error or passes
        // silently.
        go.SendMessage(method, require);
        Assert.Equal(errors, Errors.Count());
        if (errors > 0) Assert.Contains(method, Errors.First().message);
        Assert.Empty(c.log);
    }

    [Fact]
    public void AThrowingReceiverIsLoggedAndTheOthersStillReceive()
    {
        var go = new GameObject("o");
        go.AddComponent<Chipish>();
        var by = go.AddComponent<Bystander>();
        go.SendMessage("Boom");
        // The exception goes to the log instead of reaching the caller, so the test carries on to
        // the next message.
        Assert.Contains(host.Logger.Entries, e => e.level == LogLevel.Exception && e.message.Contains("boom"));
        go.SendMessage("Ping");
        Assert.Equal(1, by.calls);
    }

    [Fact]
    public void AReceiverThatDestroysItsObjectEndsTheDelivery()
    {
        var go = new GameObject("o");
        go.AddComponent<Chipish>();
        go.SendMessage("SelfDestruct");
        // The object is dead as soon as SendMessage returns, with no frame in between.
        Assert.False(go.Alive);
        go.SendMessage("SelfDestruct"); // to a dead object: nothing, no error
        Assert.Empty(Errors);
    }
}
