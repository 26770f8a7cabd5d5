namespace Engine.Physics;

/// <summary>
/// A behaviour that hears of its object's contacts: the physics calls <see cref="OnTriggerEnter"/> and
/// <see cref="OnTriggerExit"/> when a trigger overlap begins and ends, and <see cref="OnCollisionEnter"/> when a solid
/// collision begins, after the step that found them. Contacts reach the behaviours of the collider's object and of
/// its body's object; inactive objects and disabled behaviours hear nothing.
/// </summary>
public abstract class ContactBehaviour : Behaviour
{
    protected internal virtual void OnTriggerEnter(Collider2D other) { }
    protected internal virtual void OnTriggerExit(Collider2D other) { }
    protected internal virtual void OnCollisionEnter(Collision2D collision) { }
}
