/*
 * Applies the same seeded random operations to RingQueue and to the library's Queue, comparing
 * each dequeued item and the count as it goes, then drains both to compare what is left.
 */
namespace Drillborne.Game.Tests;

/// <summary>The autopilot's pointer queue gives what the library's queue gives, across growing, wrapping and clearing.</summary>
public class RingQueueTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_enqueues_dequeues_and_clears_match_the_library_queue(int seed)
    {
        var ours = new RingQueue<(int, string)>();
        var plain = new Queue<(int, string)>();
        var random = new Random(seed);
        for (int i = 0; i < 2000; i++)
        {
            int pick = random.Next(100);
            // Of 100 picks, 55 enqueue, 43 dequeue and 2 clear, so the queue tends to grow between
            // clears.
            if (pick < 55)
            {
                var item = (i, $"step {i}");
                ours.Enqueue(item);
                plain.Enqueue(item);
            }
            else if (pick < 98)
            {
                // An empty queue must throw, as the library's does.
                if (plain.Count == 0) { Assert.Throws<InvalidOperationException>(() => ours.Dequeue()); continue; }
                Assert.Equal(plain.Dequeue(), ours.Dequeue());
            }
            else
            {
                ours.Clear();
                plain.Clear();
            }
            Assert.Equal(plain.Count, ours.Count);
        }
        while (plain.Count > 0) Assert.Equal(plain.Dequeue(), ours.Dequeue());
        Assert.Equal(0, ours.Count);
    }
}
