/*
 * Loads the engine's Update and LateUpdate hooks and its list of delayed calls with a grid of
 * objects that spin and drift slightly.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Desktop;

/// <summary>1,000 behaviours with frame hooks and 1,000 delayed calls that stay pending.</summary>
public sealed class CoreBench : IBenchScene
{
    public string Name => "CoreBench";

    public void Build()
    {
        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject($"Spinner {i}");
            // Rows of 40 by integer division: number 85 stands at x 5, z 2.
            go.Transform.Position = new Vector3(i % 40, 0, i / 40);
            go.AddComponent<Spinner>();
        }
    }

    private sealed class Spinner : Behaviour
    {
        private float angle;

        /// <summary>
        /// A delay of a billion seconds keeps the call pending for the whole run.
        /// </summary>
        protected override void Start() => Invoke(nameof(Never), 1e9f);

        protected override void Update()
        {
            angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = Quat.Euler(0, angle, 0);
        }

        protected override void LateUpdate() => Transform.LocalPosition += new Vector3(0, MathF.Sin(angle) * 0.001f, 0);

        private void Never() => angle = 0;
    }
}
