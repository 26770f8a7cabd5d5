namespace StarHop.World;

/// <summary>A mechanism that a switch can start and stop.</summary>
public interface IPowerControl
{
    void Launch();
    void Halt();
}
