using Recoil.Engine.Core;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Recoil.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum Phase : byte { Enter, Stay, Exit }

    private struct ContactEvent
    {
        public Phase Phase;
        public bool Trigger;
        public int PointCount;
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public Vector2 Normal; // from A towards B
        public Vector2 Point0, Point1;
        public Vector2 VelocityA, VelocityB;
    }

    // Contacts we reported as begun, with the step they began in (no stay event on that step).
    private readonly Dictionary<Contact, int> begun = new();
    private List<ContactEvent> pending = new();
    private List<ContactEvent> dispatching = new();
    private readonly Collision collision = new();
    private int stepStamp;
    private BeginContactDelegate? beginHandler;
    private EndContactDelegate? endHandler;

    /// <summary>Contact events waiting for the next dispatch (diagnostics and tests).</summary>
    public int PendingContactEvents => pending.Count;

    private void InitContacts()
    {
        beginHandler = OnBeginContact;
        endHandler = OnEndContact;
        aether.ContactManager.BeginContact = beginHandler;
        aether.ContactManager.EndContact = endHandler;
        InitFilter();
    }

    // Called by Aether inside its step: copy what we need out of its pooled contact and queue it. Never refuse the
    // contact (returning false makes Aether re-report it every step).
    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider || contact.FixtureB.Tag is not Collider) return true;
        begun[contact] = stepStamp;
        Queue(contact, Phase.Enter);
        return true;
    }

    // Also called outside the step when a fixture or body leaves (a collider switched off or destroyed).
    private void OnEndContact(Contact contact)
    {
        if (!begun.Remove(contact)) return;
        Queue(contact, Phase.Exit);
    }

    private void Queue(Contact contact, Phase phase)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        var e = new ContactEvent
        {
            Phase = phase,
            Trigger = fa.IsSensor || fb.IsSensor,
            A = (Collider)fa.Tag,
            B = (Collider)fb.Tag,
            BodyA = fa.Body?.Tag as Rigidbody,
            BodyB = fb.Body?.Tag as Rigidbody,
        };
        if (fa.Body is { } ba) e.VelocityA = ba.LinearVelocity.ToNumerics();
        if (fb.Body is { } bb) e.VelocityB = bb.LinearVelocity.ToNumerics();
        if (!e.Trigger && phase != Phase.Exit && contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            e.PointCount = contact.Manifold.PointCount;
            e.Normal = normal.ToNumerics();
            e.Point0 = points[0].ToNumerics();
            e.Point1 = e.PointCount > 1 ? points[1].ToNumerics() : e.Point0;
        }
        pending.Add(e);
    }

    private void CollectStays()
    {
        if (begun.Count == 0) return;
        var head = aether.ContactManager.ContactList;
        for (var c = head.Next; c != head && c is not null; c = c.Next)
        {
            if (!c.IsTouching || !begun.TryGetValue(c, out int stamp) || stamp == stepStamp) continue;
            Queue(c, Phase.Stay);
        }
    }

    /// <summary>
    /// Delivers the queued contact events, in the order they happened, to both sides: the behaviours
    /// on each collider's object and, when the collider sits on a child, on its rigid body's object.
    /// As in the engines this game was designed on, behaviours get contacts even while disabled
    /// (so a contact can switch one back on); objects that are inactive or destroyed get nothing,
    /// nor does a side whose collider was destroyed. Events raised while delivering (a collider
    /// switched off by a callback) wait for the next frame.
    /// </summary>
    internal void DispatchCallbacks()
    {
        if (pending.Count == 0) return;
        (pending, dispatching) = (dispatching, pending);
        for (int i = 0; i < dispatching.Count; i++)
        {
            var e = dispatching[i];
            DeliverSide(in e, e.A, e.B, e.BodyA, -e.Normal, e.VelocityB - e.VelocityA);
            DeliverSide(in e, e.B, e.A, e.BodyB, e.Normal, e.VelocityA - e.VelocityB);
        }
        dispatching.Clear();
    }

    private void DeliverSide(in ContactEvent e, Collider self, Collider other, Rigidbody? body, Vector2 normal, Vector2 relative)
    {
        if (self.IsDestroyed) return;
        var go = self.GameObject;
        if (!e.Trigger) collision.Set(self, other, relative, e.PointCount, normal, e.Point0, e.Point1);
        Deliver(go, in e, other);
        if (body is not null && !body.IsDestroyed && body.GameObject != go) Deliver(body.GameObject, in e, other);
    }

    private void Deliver(GameObject go, in ContactEvent e, Collider other)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var need = e.Trigger ? HookSet.Trigger : HookSet.Collision;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed || (b.Hooks & need) == 0) continue;
            try
            {
                if (e.Trigger)
                {
                    switch (e.Phase)
                    {
                        case Phase.Enter: b.OnTriggerEnter(other); break;
                        case Phase.Stay: b.OnTriggerStay(other); break;
                        default: b.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (e.Phase)
                    {
                        case Phase.Enter: b.OnCollisionEnter(collision); break;
                        case Phase.Stay: b.OnCollisionStay(collision); break;
                        default: b.OnCollisionExit(collision); break;
                    }
                }
            }
            catch (Exception ex)
            {
                World.Log.Error($"{b} threw in its {(e.Trigger ? "trigger" : "collision")} {e.Phase} callback: {ex}");
            }
        }
    }
}
