/*
 * Checks MsgQueue on its own, without a socket: one test pins order, null on empty and payload
 * identity on a single thread, the other runs four pushing threads against one taking thread.
 * Order is asked for within each producer only, as the threads may interleave in any way.
 */
namespace Quenby.Game.Tests.core.net;

public sealed class MsgQueueTests
{
    [Fact]
    public void EntriesComeOutInOrderAndAnEmptyQueueGivesNull()
    {
        var queue = new MsgQueue();
        Assert.Null(queue.Pop());
        byte[] payload = [1, 2];
        queue.Push(7, payload);
        queue.Push((int)TCPNetEvent.Disconnect, null);

        var first = queue.Pop();
        var second = queue.Pop();
        Assert.Null(queue.Pop());
        Assert.Equal(7, first!.id);
        Assert.Same(payload, first.data);
        Assert.Equal((int)TCPNetEvent.Disconnect, second!.id);
        Assert.Null(second.data);
        // Taken entries stay readable while later ones are pushed and taken.
        queue.Push(8, null);
        Assert.Equal(8, queue.Pop()!.id);
        Assert.Equal(7, first.id);
    }

    [Fact]
    public void ProducersOnSeveralThreadsLoseNothingWhileTheConsumerTakes()
    {
        const int producers = 4, perProducer = 50_000;
        var queue = new MsgQueue();
        var threads = Enumerable.Range(0, producers)
            .Select(p => new Thread(() =>
            {
                for (int i = 0; i < perProducer; i++)
                    queue.Push(p * perProducer + i, null);
            }))
            .ToList();
        threads.ForEach(t => t.Start());

        // Each producer owns a range of 50,000 ids, so dividing an id by that gives the thread:
        // 100,003 is from producer 2, whose next expected id starts at 100,000 and rises by one
        // with each entry taken.
        var next = Enumerable.Range(0, producers).Select(p => p * perProducer).ToArray();
        int taken = 0;
        // A lost entry would keep the loop spinning for ever; the deadline turns that into a
        // failed count below.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (taken < producers * perProducer && DateTime.UtcNow < deadline)
        {
            if (queue.Pop() is not { } entry)
                continue;
            int producer = entry.id / perProducer;
            Assert.Equal(next[producer]++, entry.id);
            taken++;
        }
        threads.ForEach(t => t.Join());
        Assert.Equal(producers * perProducer, taken);
        Assert.Null(queue.Pop());
    }
}
