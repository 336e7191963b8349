/*
 * Checks that a list can be changed while it is walked: between BeginPass and EndPass a removed
 * item leaves a null slot, and EndPass closes the holes.
 */
namespace Ferngate.Engine.Tests;

public sealed class RegisteredListTests
{
    private static List<string?> Slots(RegisteredList<string> list) =>
        [.. Enumerable.Range(0, list.SlotCount).Select(i => list[i])];

    [Fact]
    public void HolesCloseAfterThePassInTheOrderOfAdding()
    {
        var list = new RegisteredList<string>(4);
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            list.Add(name);
        }
        // A second add of a present item is ignored: five slots follow below, not six.
        list.Add("b");
        list.BeginPass();
        list.Remove("b");
        list.Remove("a");
        // Added again during the pass, "a" goes to the end rather than into its old hole.
        list.Add("a");
        Assert.Equal([null, null, "c", "d", "a"], Slots(list));
        list.EndPass();
        Assert.Equal(["c", "d", "a"], Slots(list));
    }

    [Fact]
    public void AListNobodyWalksDoesNotGrowFromAddingAndRemoving()
    {
        var list = new RegisteredList<string>(4);
        list.Add("kept");
        for (var i = 0; i < 1000; i++)
        {
            var passing = $"item {i}";
            list.Add(passing);
            list.Remove(passing);
        }
        // With no pass open, removal must reclaim slots itself; one spare is tolerated.
        Assert.True(list.SlotCount <= 2, $"{list.SlotCount} slots for one item");
        Assert.Equal("kept", list[0]);
    }
}
