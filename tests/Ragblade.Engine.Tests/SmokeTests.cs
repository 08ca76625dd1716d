/*
 * Proves that the test project builds and its runner works.
 */
namespace Ragblade.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void Works() => Assert.Equal(2, 1 + 1);
}
