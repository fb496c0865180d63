namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Work handed to the main loop from other threads.</summary>
public sealed class MainLoopQueueTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_completed_task_has_its_handler_queued_as_it_completes_and_run_only_by_the_drain(bool completesElsewhere)
    {
        var queue = new MainLoopQueue();
        var task = new TaskCompletionSource<int>();
        int handled = -1;
        queue.When(task.Task, t => handled = t.Result);

        // However busy the pool is, the handler is waiting in the queue the moment the task has completed.
        if (completesElsewhere)
        {
            var thread = new Thread(() => task.SetResult(7));
            thread.Start();
            thread.Join();
        }
        else task.SetResult(7);
        Assert.Equal(1, queue.Pending);
        Assert.Equal(-1, handled);

        queue.Drain(new CaptureLog());
        Assert.Equal(7, handled);
        Assert.Equal(0, queue.Pending);
    }
}
