using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Tests.FrontEnd;

public class BoardSignTests
{
    /// <summary>The arena's standing sign on a floor, and a box with the given tag sliding into it.</summary>
    private static (FlowHost f, BoardSign sign, PhysicsBody mover) Scene(string moverTag)
    {
        var f = new FlowHost();
        BoardSign sign = null!;
        PhysicsBody mover = null!;
        f.Register("Signs", _ =>
        {
            var floor = new Entity("Floor") { tag = "Ground" };
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(c => c.size = new Vector3(60, 1, 60));

            sign = SignBoard.Build("Sign", Vector3.Zero, 0f, Color.Hex("#FFC300"));

            var box = new Entity("Mover") { tag = moverTag };
            box.transform.position = new Vector3(-6, 0.6f, 0);
            box.AddComponent<BoxCollider>(c => c.size = new Vector3(2f, 1.2f, 2f));
            mover = box.AddComponent<PhysicsBody>(b => b.mass = 800f);
        });
        f.Load("Signs");
        f.Step();
        mover.velocity = new Vector3(12, 0, 0);
        return (f, sign, mover);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Enemy")]
    public void ACarKnocksTheSignOverAndItStaysLoose(string tag)
    {
        var (f, sign, _) = Scene(tag);
        using var _f = f;
        var start = sign.transform.position;
        f.RunFor(2f);
        Assert.True(sign.knocked);
        Assert.False(sign.rb!.isKinematic);
        Assert.False(sign.boxcollider!.isTrigger);
        Assert.False(sign.boxcollider1!.isTrigger);
        var moved = sign.transform.position - start;
        float tipped = Quaternion.Dot(sign.transform.rotation, Quaternion.Identity);
        Assert.True(moved.Length() > 0.3f || MathF.Abs(tipped) < 0.98f, $"moved {moved}, rotation {sign.transform.rotation}");
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("Prop")]
    [InlineData("Untagged")]
    public void AnythingElseGoesThroughAndTheSignStaysPut(string tag)
    {
        var (f, sign, mover) = Scene(tag);
        using var _f = f;
        var start = sign.transform.position;
        f.RunFor(2f);
        Assert.True(mover.transform.position.X > 3f, "the mover passed through the trigger");
        Assert.False(sign.knocked);
        Assert.True(sign.rb!.isKinematic);
        Assert.True(sign.boxcollider!.isTrigger);
        Assert.Equal(start, sign.transform.position);
    }
}
