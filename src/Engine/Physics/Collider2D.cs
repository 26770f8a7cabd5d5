namespace Engine.Physics;

/// <summary>Base of every collider. The physics world fills in shapes, bounds and contacts.</summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger overlaps without pushing and reports enter and exit.</summary>
    public bool isTrigger { get; set; }
}
