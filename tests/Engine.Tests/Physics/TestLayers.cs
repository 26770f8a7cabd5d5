using System.Runtime.CompilerServices;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The layers of a typical platformer, named for the whole test assembly before any test runs.</summary>
internal static class TestLayers
{
    [ModuleInitializer]
    internal static void Define()
    {
        LayerMask.DefineLayer(3, "Ground");
        LayerMask.DefineLayer(4, "PlayerOnly");
        LayerMask.DefineLayer(5, "Player");
        LayerMask.DefineLayer(6, "Enemy");
    }
}
