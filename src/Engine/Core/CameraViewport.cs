namespace Engine;

/// <summary>Where a camera's picture lands in the window: its rectangle in window pixels and the window pixels per world
/// unit. Drawing passes after the world read it to line up with what the world showed.</summary>
public readonly record struct CameraViewport(float X, float Y, float Width, float Height, float PixelsPerUnit);
