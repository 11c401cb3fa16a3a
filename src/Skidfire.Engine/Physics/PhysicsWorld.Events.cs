using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Physics;

// Delivery. Events reach every component on the collider's entity and on its body's entity (once
// when they are the same), enabled or not, after the step is over.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsEvent> events = new(64);
    private readonly Collision collision = new();

    private void DispatchEvents()
    {
        // Index loop: a handler may switch colliders off, which queues more events to deliver now.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.kind == PhysicsEventKind.CollisionEnter)
            {
                DeliverCollision(e, true);
                DeliverCollision(e, false);
            }
            else
            {
                DeliverTrigger(e.kind, e.a, e.b);
                DeliverTrigger(e.kind, e.b, e.a);
            }
        }
        events.Clear();
    }

    private void DeliverCollision(in PhysicsEvent e, bool sideA)
    {
        var self = sideA ? e.a : e.b;
        var other = sideA ? e.b : e.a;
        var c = collision;
        c.collider = other;
        c.entity = other.entity;
        c.body = other.owner;
        c.relativeVelocity = sideA ? e.velocityB - e.velocityA : e.velocityA - e.velocityB;
        c.contactCount = e.contactCount;
        for (int k = 0; k < e.contactCount; k++)
        {
            var cc = e.contacts[k];
            // Stored normals point from A to B; each side hears them pointing at itself.
            c.buffer[k] = new ContactPoint(cc.point, sideA ? -cc.normal : cc.normal, cc.separation, self, other);
        }
        var first = self.entity;
        var second = self.owner?.entity;
        Deliver(first, PhysicsEventKind.CollisionEnter, other, c);
        if (second is not null && second != first) Deliver(second, PhysicsEventKind.CollisionEnter, other, c);
    }

    private void DeliverTrigger(PhysicsEventKind kind, Collider self, Collider other)
    {
        var first = self.entity;
        var second = self.owner?.entity;
        Deliver(first, kind, other, null);
        if (second is not null && second != first) Deliver(second, kind, other, null);
    }

    private static void Deliver(Entity target, PhysicsEventKind kind, Collider other, Collision? c)
    {
        if (target.destroyed) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.destroyed || comp is Collider or PhysicsBody) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.CollisionEnter: comp.CallOnCollisionEnter(c!); break;
                    case PhysicsEventKind.TriggerEnter: comp.CallOnTriggerEnter(other); break;
                    default: comp.CallOnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Lifecycle.Report(comp, kind == PhysicsEventKind.CollisionEnter ? "OnCollisionEnter" : kind == PhysicsEventKind.TriggerEnter ? "OnTriggerEnter" : "OnTriggerExit", ex);
            }
        }
    }
}
