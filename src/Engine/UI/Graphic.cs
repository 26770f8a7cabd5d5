namespace Engine.UI;

/// <summary>
/// Something a canvas draws: later siblings and children draw over earlier ones. A graphic with
/// <see cref="raycastTarget"/> takes pointers: the topmost one under a pointer decides which object is hit.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    public Color color { get; set; } = Color.white;

    /// <summary>Whether pointers hit this graphic (false lets them through to what lies below).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The tint a button puts on its target graphic for its state; white otherwise.</summary>
    internal Color StateTint = Color.white;

    internal int TintStamp;

    /// <summary>The colour drawn: <see cref="color"/> times the state tint of a button using this graphic.</summary>
    public Color drawColor => UiModule.For(gameObject.Scene.Runtime).DrawColor(this);
}
