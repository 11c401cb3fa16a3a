using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Tests.Hosting;

public class RuntimeFormTests
{
    [Fact]
    public void TellsPrecompiledAssembliesFromPlainOnes()
    {
        // The runtime's own library ships precompiled; a test build never is.
        Assert.True(RuntimeForm.IsPrecompiled(typeof(object).Assembly));
        Assert.False(RuntimeForm.IsPrecompiled(typeof(RuntimeFormTests).Assembly));
        Assert.StartsWith("compiled as it runs", RuntimeForm.Describe(typeof(RuntimeFormTests).Assembly));
    }
}
