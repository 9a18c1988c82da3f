using Pipkindle.Engine;

namespace Pipkindle.Engine.Tests;

/// <summary>Renderables sorted into drawing order: by sorting order, then hierarchy place, ties as added.</summary>
public class DrawOrderTests
{
    sealed class Item(int order, int index, int added) : IRenderable
    {
        public int Order = order, Index = index, Added = added;
        public int SortingOrder => Order;
        public bool IsVisible => true;
        public void Emit(DrawContext ctx) { }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(100)]
    [InlineData(1065)]
    public void Any_list_comes_out_as_a_stable_sort_by_order_then_place(int n)
    {
        var random = new Random(n);
        var order = new DrawOrder();
        // twice over one instance: the second list is sorted just as well after the first
        for (int round = 0; round < 2; round++)
        {
            var items = Enumerable.Range(0, n)
                .Select(i => new Item(random.Next(-3, 4) * (i % 7 == 0 ? 32000 : 1), random.Next(0, n / 2 + 1), i)).ToList();
            order.Clear();
            foreach (var it in items) order.Add(it.Order, it.Index, it);
            order.Sort();
            var expected = items.OrderBy(i => i.Order).ThenBy(i => i.Index).ToList();
            Assert.Equal(n, order.Count);
            for (int i = 0; i < n; i++) Assert.Same(expected[i], order[i]);
        }
    }
}
