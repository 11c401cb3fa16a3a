using Skidfire.Testing;

namespace Skidfire.Engine.Tests.Core;

public class HostSingletonTests
{
    private sealed class Only : Component
    {
        public bool claimed;
        public int tidied;
        protected override void Awake() => claimed = HostSingleton.Claim(this);
        protected override void OnDestroy() { if (HostSingleton.Release(this)) tidied++; }
    }

    [Fact]
    public void TheFirstClaimsASecondRemovesItsEntityAndOnlyTheRegisteredOneTidiesUp()
    {
        using var t = new TestHost();
        Only first = null!, second = null!;
        t.Load(_ =>
        {
            first = new Entity("First").AddComponent<Only>();
            second = new Entity("Second").AddComponent<Only>();
        });
        t.Step();
        Assert.True(first.claimed);
        Assert.False(second.claimed);
        Assert.False(second.entity.IsAlive());
        Assert.Equal(0, second.tidied);               // the duplicate leaves the registration alone
        Assert.Same(first, HostSingleton<Only>.Instance);

        SceneObject.Destroy(first.entity);
        t.Step();
        Assert.Equal(1, first.tidied);
        Assert.Null(HostSingleton<Only>.Instance);
        var third = new Entity("Third").AddComponent<Only>();
        Assert.True(third.claimed);                   // once it is gone, a new one may take its place
    }
}
