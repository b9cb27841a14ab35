/*
 * Guards the layering by loading each assembly by name and checking its reference list.
 */
using System.Reflection;

namespace Roamtown.Game.Tests;

public class LayeringTests
{
    [Theory]
    [InlineData("Roamtown.Game")]
    [InlineData("Roamtown.Content")]
    public void Game_code_reaches_the_engine_only_through_the_platform_layer(string assemblyName)
    {
        var asm = Assembly.Load(assemblyName);
        // Only direct references are listed, so reaching those libraries through the platform
        // layer remains allowed.
        var refs = asm.GetReferencedAssemblies().Select(a => a.Name ?? "").ToArray();
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, r => r.StartsWith("Jitter", StringComparison.OrdinalIgnoreCase));
    }
}
