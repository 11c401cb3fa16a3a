namespace Skidfire.Engine.Tests.Core;

public class HostCacheTests
{
    private sealed class Built
    {
        public readonly List<int> items = new();
    }

    [Fact]
    public void EachHostKeepsItsOwnValueAcrossSceneLoadsAndHostsOnOtherThreadsNeverShareIt()
    {
        using var a = new TestHost();
        a.Load(_ => { }, "One");
        var first = HostCache<Built>.Value;
        first.items.Add(1);
        a.Load(_ => { }, "Two");
        Assert.Same(first, HostCache<Built>.Value);

        Built? onOtherThread = null;
        var thread = new Thread(() =>
        {
            using var b = new TestHost();
            onOtherThread = HostCache<Built>.Value;
            onOtherThread.items.Add(2);
        });
        thread.Start();
        thread.Join();

        Assert.NotNull(onOtherThread);
        Assert.NotSame(first, onOtherThread);
        Assert.Equal([1], first.items);
        Assert.Same(first, HostCache<Built>.Value);
    }
}
