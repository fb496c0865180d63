using System.Reflection;
using System.Runtime.CompilerServices;
using Drillborne.Desktop.Hosting;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Hosting;

/// <summary>The start-up's compiling ahead finds the marked hot methods, and each of them compiles.</summary>
public sealed class HotCodeTests
{
    [Fact]
    public void TheMarkedMethodsAreFoundAndEachCompiles()
    {
        var marked = HotCode.Marked();
        // The loops every frame and step pass through: losing their mark would quietly bring back a slow first run.
        Assert.Contains(marked, m => m.DeclaringType == typeof(World) && m.Name == nameof(World.Frame));
        Assert.Contains(marked, m => m.DeclaringType == typeof(PhysicsWorld) && m.Name == "Step");
        Assert.All(marked, m => Assert.True((m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0));
        foreach (var method in marked) RuntimeHelpers.PrepareMethod(method.MethodHandle);
    }
}
