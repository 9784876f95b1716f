using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoltrane.Engine;

// Reuse of solver bodies and box shapes.
//
// A ride destroys vehicles and road segments and makes the same templates again all the time. Rather
// than hand each body back to the solver and ask it for a new one, a body that leaves the simulation
// is parked: its shapes come off (they go to a pool by size and placement), it turns static and
// shapeless, so nothing meets it and the solver does no work for it, and the next body or static box
// to be made takes it over. Nothing outside the physics world can tell: a parked body has no tag, no
// shapes and no contacts, and every property the engine sets on a new body is set again on a reused one.
public sealed partial class PhysicsWorld
{
    /// <summary>Bodies kept for reuse at the most; past this, leaving bodies go back to the solver.</summary>
    const int ParkedBodyLimit = 128;
    /// <summary>Shapes kept for reuse at the most.</summary>
    const int PooledShapeLimit = 256;

    readonly record struct ShapeKey(Vector3 Half, Vector3 Center, Quaternion Rotation);

    readonly Stack<JBody> parked = new();
    /// <summary>Bodies that carry our contact handlers (those first made for a rigid body).</summary>
    readonly HashSet<JBody> handled = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ShapeKey, Stack<RigidBodyShape>> shapePool = new();
    readonly Dictionary<RigidBodyShape, ShapeKey> shapeKeys = new(ReferenceEqualityComparer.Instance);
    int pooledShapes;

    /// <summary>Solver bodies parked for reuse (counted apart from <see cref="SolverBodyCount"/>).</summary>
    public int ParkedBodyCount => parked.Count;

    JBody TakeBody() => parked.Count > 0 ? parked.Pop() : world.CreateRigidBody();

    /// <summary>Takes a body for a rigid body: with the contact handlers, added once per body.</summary>
    JBody TakeHandledBody()
    {
        var body = TakeBody();
        if (handled.Add(body))
        {
            body.BeginCollide += onBeginCollide;
            body.EndCollide += onEndCollide;
        }
        return body;
    }

    /// <summary>Takes the body out of the simulation, keeping it for reuse when there is room.</summary>
    void ReleaseBody(JBody body)
    {
        if (disposed) return;
        if (parked.Count >= ParkedBodyLimit)
        {
            ReleaseShapes(body);
            handled.Remove(body);
            world.Remove(body);
            return;
        }
        ReleaseShapes(body);
        body.Tag = null;
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        body.EnableCcd = false;
        parked.Push(body);
    }

    void ReleaseShapes(JBody body)
    {
        while (body.Shapes.Count > 0)
        {
            var shape = body.Shapes[^1];
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            ReturnShape(shape);
        }
    }

    /// <summary>A box of these half sides, placed at <paramref name="center"/> turned by <paramref name="rotation"/> in its body's frame.</summary>
    RigidBodyShape TakeShape(Vector3 half, Vector3 center, Quaternion rotation)
    {
        var key = new ShapeKey(half, center, rotation);
        if (shapePool.TryGetValue(key, out var stack) && stack.Count > 0)
        {
            pooledShapes--;
            return stack.Pop();
        }
        var box = new BoxShape(new JVector(half.X * 2f, half.Y * 2f, half.Z * 2f));
        RigidBodyShape shape = center == Vector3.Zero && rotation == Quaternion.Identity
            ? box
            : new TransformedShape(box, center, JMatrix.CreateFromQuaternion(ToJitter(rotation)));
        shapeKeys[shape] = key;
        return shape;
    }

    void ReturnShape(RigidBodyShape shape)
    {
        if (!shapeKeys.TryGetValue(shape, out var key)) return;
        if (pooledShapes >= PooledShapeLimit)
        {
            shapeKeys.Remove(shape);
            return;
        }
        if (!shapePool.TryGetValue(key, out var stack)) shapePool[key] = stack = new Stack<RigidBodyShape>();
        stack.Push(shape);
        pooledShapes++;
    }
}
