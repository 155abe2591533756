/*
 * Pins the order in which DrawingQueue hands out sprite indexes while the summed cost of those
 * taken and not yet done stays within a budget. Take claims an index or gives -1 once none are
 * left, and Done returns that sprite's cost to the budget.
 */
using Turnabout.Desktop.Art;

namespace Turnabout.Tests.Art;

public class DrawingQueueTests
{
    // Each step either takes (the index expected) or marks one done; no step here would wait.
    [Fact]
    public void The_biggest_go_first_while_they_fit_and_smaller_ones_fill_the_room_left()
    {
        var queue = new DrawingQueue([3, 10, 3, 10, 3], budget: 16);
        Assert.Equal(1, queue.Take());
        // the other 10 does not fit beside the first; the threes do
        Assert.Equal(0, queue.Take());
        // In flight are now 10 + 3 + 3 = 16, the whole budget. Done(1) brings that down to 6,
        // which lets the second 10 in.
        Assert.Equal(2, queue.Take());
        queue.Done(1);
        Assert.Equal(3, queue.Take());
        queue.Done(0);
        Assert.Equal(4, queue.Take());
        Assert.Equal(-1, queue.Take());
        Assert.Equal(16, queue.Peak);
    }

    [Fact]
    public void Urgent_sprites_go_ahead_of_bigger_ones()
    {
        var queue = new DrawingQueue([10, 3, 10, 3], budget: 16, urgent: [false, true, false, true]);
        Assert.Equal(1, queue.Take());
        Assert.Equal(3, queue.Take());
        // The urgent threes use 6, so one 10 still fits; the other has to wait for Done(0).
        Assert.Equal(0, queue.Take());
        queue.Done(0);
        Assert.Equal(2, queue.Take());
    }

    [Fact]
    public void A_sprite_bigger_than_the_budget_is_drawn_alone()
    {
        var queue = new DrawingQueue([5, 50], budget: 16);
        Assert.Equal(1, queue.Take());
        queue.Done(1);
        Assert.Equal(0, queue.Take());
        Assert.Equal(-1, queue.Take());
    }

    [Fact]
    public void Workers_drain_every_sprite_once_within_the_budget()
    {
        // Costs run from 1 to 11, so none exceeds the budget of 20 and the peak must stay within
        // it.
        var costs = Enumerable.Range(0, 200).Select(i => (long)(i * 37 % 11 + 1)).ToArray();
        var queue = new DrawingQueue(costs, budget: 20);
        var taken = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(0, 8, _ =>
        {
            for (var i = queue.Take(); i >= 0; i = queue.Take())
            {
                taken.Add(i);
                queue.Done(i);
            }
        });
        Assert.Equal(Enumerable.Range(0, 200), taken.Order());
        Assert.InRange(queue.Peak, 1, 20);
    }
}
