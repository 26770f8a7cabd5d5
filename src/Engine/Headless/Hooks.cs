using Engine.Physics;

namespace Engine.Headless;

/// <summary>Runs a behaviour's contact hooks directly, for tests that stage a contact the solver would report.</summary>
public static class Hooks
{
    public static void CollisionEnter(ContactBehaviour behaviour, Collision2D collision) => behaviour.OnCollisionEnter(collision);

    public static void TriggerEnter(ContactBehaviour behaviour, Collider2D other) => behaviour.OnTriggerEnter(other);

    public static void TriggerExit(ContactBehaviour behaviour, Collider2D other) => behaviour.OnTriggerExit(other);
}
