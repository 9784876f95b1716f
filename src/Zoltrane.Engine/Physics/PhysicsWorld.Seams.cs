using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zoltrane.Engine;

// Road seams.
//
// A box sliding on top of a row of static boxes (road segments laid end to end, flush or overlapping)
// meets the top front edge of the next one. A swept (continuous) contact catches that edge with a
// sideways normal while the box is still short of it, and stops the box dead. Such a contact is
// dropped: a side contact with a static box whose top face is level with the moving box's bottom,
// or below it. A real step or wall, rising above the bottom by more than SeamSlop, still stops it.
public sealed partial class PhysicsWorld
{
    /// <summary>How far below a static box's top a riding box's bottom may sink and still ride over its seam.</summary>
    const float SeamSlop = 0.02f;

    /// <summary>
    /// Let bodies riding on static boxes slide over the seams between them (on by default): a side
    /// contact with a static box whose top is not above the riding box's bottom is ignored.
    /// </summary>
    public bool SmoothStaticSeams { get; set; } = true;

    sealed class SeamFilter : INarrowPhaseFilter
    {
        readonly PhysicsWorld owner;
        public SeamFilter(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration)
        {
            if (!owner.SmoothStaticSeams || MathF.Abs(normal.Y) >= 0.5f) return true;
            bool aStatic = shapeA.RigidBody.MotionType == MotionType.Static;
            bool bStatic = shapeB.RigidBody.MotionType == MotionType.Static;
            if (aStatic == bStatic) return true;
            var ground = ResolveCollider(aStatic ? shapeA : shapeB);
            var rider = ResolveCollider(aStatic ? shapeB : shapeA);
            if (ground == null || rider?.Owner?.Body == null) return true;

            if (!IsUpright(ground.RelativeRotation)) return true;
            float top = ground.RelativeCenter.Y + BoxPose.RotatedHalf(ground.HalfExtents, ground.RelativeRotation).Y;

            var body = rider.Owner.Body;
            var turn = FromJitter(body.Orientation);
            float center = ((Vector3)body.Position + Vector3.Transform(rider.RelativeCenter, turn)).Y;
            float bottom = center - BoxPose.RotatedHalf(rider.HalfExtents, turn * rider.RelativeRotation).Y;
            return bottom < top - SeamSlop;
        }

        /// <summary>One of the box's faces looks straight up (within about 8 degrees), so it has a flat top.</summary>
        static bool IsUpright(Quaternion rotation)
        {
            var m = Matrix4x4.CreateFromQuaternion(rotation);
            return MathF.Max(MathF.Abs(m.M12), MathF.Max(MathF.Abs(m.M22), MathF.Abs(m.M32))) > 0.99f;
        }
    }
}
