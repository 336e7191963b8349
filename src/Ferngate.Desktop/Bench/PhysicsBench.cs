/*
 * Builds a physics load scene and times its ray casts. Build lays out the static field, the pen
 * with its dynamic bodies and the kinematic paddle, then attaches two behaviours that work while
 * the scene runs. Stirrer turns the paddle on fixed steps; RayStorm casts its rays on each Update
 * and publishes the time and hit count through static properties, which hold the latest frame's
 * figures and no running total.
 */
using System.Diagnostics;
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Desktop;

/// <summary>
/// 200 dynamic bodies tumbling in a pen stirred by a kinematic paddle, 2,000 static colliders around it, and
/// 1,000 ray casts per frame into a preallocated buffer.
/// </summary>
public sealed class PhysicsBench : IBenchScene
{
    public string Name => "PhysicsBench";

    /// <summary>Seconds the last frame's ray casts took.</summary>
    public static double LastRaySeconds { get; private set; }

    /// <summary>Hits found by the last frame's ray casts (so the work is not optimised away).</summary>
    public static int LastRayHits { get; private set; }

    public void Build()
    {
        // The fixed seed repeats the layout from run to run. Each draw shifts the later ones, so
        // adding or reordering a call moves the static colliders that follow.
        var random = new System.Random(1234);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(220f, 1f, 220f);

        // The pen: four walls around a 12 m square.
        for (var side = 0; side < 4; side++)
        {
            var wall = new GameObject($"Wall {side}");
            var along = side % 2 == 0;
            var offset = side < 2 ? 6.5f : -6.5f;
            wall.Transform.Position = along ? new Vector3(0f, 2f, offset) : new Vector3(offset, 2f, 0f);
            wall.AddComponent<BoxCollider>().Size = along ? new Vector3(14f, 4f, 1f) : new Vector3(1f, 4f, 14f);
        }

        // 1,996 more static colliders scattered outside the pen.
        for (var i = 0; i < 1996; i++)
        {
            var go = new GameObject($"Static {i}");
            Vector3 position;
            do
            {
                // Redrawn until it lies outside an 18 m square about the pen. The walls reach 7 m
                // from the centre and the widest box corner about 1.5 m from its own, so a
                // collider at 9 m stays clear of them.
                position = new Vector3((float)(random.NextDouble() * 200.0 - 100.0), 0f, (float)(random.NextDouble() * 200.0 - 100.0));
            }
            while (Math.Abs(position.X) < 9f && Math.Abs(position.Z) < 9f);
            var size = 0.5f + (float)random.NextDouble() * 2f;
            // Half the size lifts the shape to rest on the ground, whose top is at Y 0.
            position.Y = size * 0.5f;
            go.Transform.Position = position;
            go.Transform.Rotation = Quat.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<BoxCollider>().Size = new Vector3(size, size, size * 0.7f);
                    break;
                case 1:
                    go.AddComponent<SphereCollider>().Radius = size * 0.5f;
                    break;
                default:
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = size * 0.25f;
                    capsule.Height = size;
                    break;
            }
        }

        // 200 bodies dropped into the pen in layers.
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject($"Body {i}");
            // Ten along X, five rows along Z, four layers up: body 137 gets X 2.5, Y 3.4 (layer 2)
            // and Z 1.5 (row 3).
            go.Transform.Position = new Vector3(-4.5f + (i % 10), 1f + (i / 50 * 1.2f), -4.5f + (i / 10 % 5 * 2f));
            if (i % 2 == 0)
            {
                go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            }
            else
            {
                go.AddComponent<SphereCollider>().Radius = 0.45f;
            }
            go.AddComponent<Rigidbody>().Mass = 1f + (i % 5);
        }

        var paddle = new GameObject("Paddle");
        paddle.Transform.Position = new Vector3(0f, 0.6f, 0f);
        // Half the length is 5.5 m and the walls' inner faces are 6 m out, so the paddle turns
        // without touching them.
        paddle.AddComponent<BoxCollider>().Size = new Vector3(11f, 1.2f, 0.4f);
        paddle.AddComponent<Rigidbody>().IsKinematic = true;
        paddle.AddComponent<Stirrer>();

        new GameObject("Rays").AddComponent<RayStorm>();
    }

    private sealed class Stirrer : Behaviour
    {
        private float angle;

        protected override void FixedUpdate()
        {
            // 40 degrees a second, so a full turn takes 9 s.
            angle += 40f * Time.FixedDeltaTime;
            GetComponent<Rigidbody>()!.MoveRotation(Quat.Euler(0f, angle, 0f));
        }
    }

    private sealed class RayStorm : Behaviour
    {
        private const int RaysPerFrame = 1000;

        /// <summary>
        /// Reused by each ray, so the loop allocates no arrays; a ray adds at most 8 to the count.
        /// </summary>
        private readonly RaycastHit[] hits = new RaycastHit[8];
        private int frame;

        protected override void Update()
        {
            var start = Stopwatch.GetTimestamp();
            var found = 0;
            frame++;
            for (var i = 0; i < RaysPerFrame; i++)
            {
                // Rays fan out from above the pen over the whole field, a different set each frame.
                var a = (i * 0.618034f + (frame * 0.01f)) * MathF.Tau;
                // Between 5 and 101 m out. From 12 m up the farthest target is about 101.7 m away,
                // inside the 150 m cast length.
                var reach = 5f + (i % 97);
                var target = new Vector3(MathF.Cos(a) * reach, 0f, MathF.Sin(a) * reach);
                var origin = new Vector3(0f, 12f, 0f);
                found += Physics.RaycastNonAlloc(new Ray(origin, target - origin), hits, 150f);
            }
            LastRayHits = found;
            LastRaySeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
    }
}
