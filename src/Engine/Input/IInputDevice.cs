namespace Engine;

/// <summary>A source of input that the window host reads into the runtime's state before every frame.</summary>
public interface IInputDevice
{
    void Poll(InputState state);
}
