/*
 * Checks that scene lookups by name and by component type stay right as objects are destroyed,
 * deactivated, renamed or switched back on. Find, FindFirst and FindAll return only active, living
 * objects, in creation order, so the oldest match wins. Each test changes an object and then asks
 * the scene again, with no Step between, so a change must show at once.
 */
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

[Collection(AloneCollection.Name)]
public class LookupTests : HostTest
{
    class Marker : Component { }
    /// <summary>
    /// Derived from Marker, so a lookup for Marker must return it too, while a lookup for
    /// SpecialMarker must leave out plain ones.
    /// </summary>
    sealed class SpecialMarker : Marker { }

    public enum Change { Destroy, Deactivate, DeactivateParent, Rename, DestroyComponent }

    [Theory]
    [InlineData(Change.Destroy)]
    [InlineData(Change.Deactivate)]
    [InlineData(Change.DeactivateParent)]
    [InlineData(Change.Rename)]
    [InlineData(Change.DestroyComponent)]
    public void LookupsDropWhatIsGoneAndKeepTheRest(Change change)
    {
        var parent = new GameObject("parent");
        // Two objects share this name, and the older one hides the newer until a change removes
        // it. It sits under a parent so that DeactivateParent can reach it indirectly.
        var first = new GameObject("Slot_1x1", parent.transform);
        var firstMarker = first.AddComponent<SpecialMarker>();
        var second = new GameObject("Slot_1x1");
        var secondMarker = second.AddComponent<Marker>();
        Assert.Same(first, host.Scene.Find("Slot_1x1"));
        Assert.Same(firstMarker, host.Scene.FindFirst<Marker>());

        switch (change)
        {
            case Change.Destroy: first.Destroy(); break;
            case Change.Deactivate: first.SetActive(false); break;
            case Change.DeactivateParent: parent.SetActive(false); break;
            case Change.Rename: first.name = "Slot_9x9"; break;
            case Change.DestroyComponent: Component.Destroy(firstMarker); break;
        }

        var list = new List<Marker>();
        if (change == Change.DestroyComponent)
        {
            Assert.Same(first, host.Scene.Find("Slot_1x1"));
        }
        else
        {
            Assert.Same(second, host.Scene.Find("Slot_1x1"));
        }
        // A rename affects only lookup by name; the other four changes take the first marker out
        // of the type lookups.
        bool markerStays = change == Change.Rename;
        Assert.Equal(markerStays ? new[] { firstMarker, secondMarker } : new[] { secondMarker }, host.Scene.FindAll(list));
        Assert.Same(markerStays ? firstMarker : secondMarker, host.Scene.FindFirst<Marker>());
        Assert.Equal(markerStays ? 1 : 0, host.Scene.FindAll(new List<SpecialMarker>()).Count);
        if (change == Change.Rename) Assert.Same(first, host.Scene.Find("Slot_9x9"));
    }

    [Fact]
    public void ReactivatedAndRenamedBackObjectsReturnInCreationOrder()
    {
        var a = new GameObject("x");
        var b = new GameObject("x");
        a.SetActive(false);
        Assert.Same(b, host.Scene.Find("x"));
        a.SetActive(true);
        Assert.Same(a, host.Scene.Find("x"));

        // Renaming away and back must not move a behind b, although b held the name alone in
        // between.
        a.name = "y"; a.name = "x";
        Assert.Same(a, host.Scene.Find("x"));
        Assert.Null(host.Scene.Find("y"));
        Assert.Null(host.Scene.Find(null));
    }

    [Fact]
    public void FindAllFillsTheCallersListInCreationOrderAndAllocatesNothing()
    {
        var made = new List<Marker>();
        for (int i = 0; i < 20; i++)
            made.Add(i % 2 == 0 ? new GameObject("m" + i).AddComponent<Marker>() : new GameObject("m" + i).AddComponent<SpecialMarker>());
        // Room for 64 means that 20 results never make the list grow, which would count as an
        // allocation below.
        var into = new List<Marker>(64) { made[0] }; // stale content is cleared
        // This call also does any first-time work before the measuring starts.
        host.Scene.FindAll(into);
        Assert.Equal(made, into);

        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { host.Scene.FindAll(into); host.Scene.Find("m7"); host.Scene.FindFirst<SpecialMarker>(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void RenamingADestroyedObjectDoesNotBringItBack()
    {
        var a = new GameObject("a");
        a.Destroy();
        // The rename must not enter the dead object under its new name, so neither name finds
        // anything.
        a.name = "b";
        Assert.Null(host.Scene.Find("a"));
        Assert.Null(host.Scene.Find("b"));
    }
}
