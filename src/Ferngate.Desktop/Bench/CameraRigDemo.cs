/*
 * Assembles a stage with a circling hero, two camera controllers on the main camera's object and a
 * full-screen drag area. The walker moves the hero, and both controllers target a pivot parented
 * to him, so they follow without further code. The director sits on the camera's object too,
 * because it looks up the MultiCameraController there, and each frame turns input or idle time
 * into shakes and switches.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Kits.CameraRig;
using Ferngate.Kits.Touch;
using EColor = Ferngate.Engine.Color;

namespace Ferngate.Desktop;

/// <summary>
/// The camera kit at work: a walker circles among pillars, followed by an orbit camera (drag anywhere to turn
/// it, wheel to zoom) and a lock-on camera aimed at a red block. Tab switches between them with a blend,
/// Space shakes the view; without input the view switches every few seconds so a short run shows both.
/// </summary>
public sealed class CameraRigDemo : IBenchScene
{
    public string Name => "CameraRigDemo";

    public void Build()
    {
        RenderScenes.Environment();
        var ground = Primitives.Create(PrimitiveType.Cube, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = RenderScenes.Lit(new EColor(0.36f, 0.5f, 0.28f));
        for (var i = 0; i < 8; i++)
        {
            // Pillars stand 45 degrees apart on a 9 m circle. Angle 0 points along +z, so pillar
            // 2, at 90 degrees, lands at x 9, z 0.
            var angle = i * MathF.Tau / 8f;
            var pillar = RenderScenes.Box($"Pillar {i}", new Vector3(MathF.Sin(angle) * 9f, 2f, MathF.Cos(angle) * 9f), 1f, new EColor(0.55f, 0.52f, 0.48f));
            pillar.Transform.LocalScale = new Vector3(1.2f, 4f, 1.2f);
        }
        var enemy = RenderScenes.Box("Enemy", new Vector3(0f, 1f, 0f), 1.5f, new EColor(0.8f, 0.2f, 0.15f));

        var hero = Primitives.Create(PrimitiveType.Capsule, "Hero");
        // The point where the walker's circle starts, so the hero does not jump on the first
        // frame.
        hero.Transform.Position = new Vector3(0f, 1f, -6f);
        hero.GetComponent<MeshRenderer>()!.SharedMaterial = RenderScenes.Lit(new EColor(0.25f, 0.45f, 0.8f));
        hero.AddComponent<CameraRigDemoWalker>();
        var pivot = new GameObject("Pivot").Transform;
        pivot.SetParent(hero.Transform, false);
        // Lifts the point the cameras follow to 1.7 m, above the capsule's centre at 1 m.
        pivot.LocalPosition = new Vector3(0f, 0.7f, 0f);

        var camera = RenderScenes.MainCamera(new Vector3(0f, 5f, -14f), Quaternion.Identity);
        var go = camera.GameObject;
        var multi = go.AddComponent<MultiCameraController>();
        var orbit = go.AddComponent<OrbitCameraController>();
        orbit.Target.TargetTransform = pivot;
        orbit.DesiredDistance = 7f;
        orbit.InitialVerticalRotation = 20f;
        orbit.Headbob.Enabled = true;
        orbit.Rotation.SmartFollow = true;
        orbit.Rotation.SmartFollowSpeed = 30f;
        var lockOn = go.AddComponent<LockTargetCameraController>();
        lockOn.Target.TargetTransform = pivot;
        lockOn.Target.Offset = new Vector3(0.6f, 0.4f, 0f);
        lockOn.LockTarget = enemy.Transform;
        // The director shakes the controllers it finds in this list, so a camera left out would
        // not shake.
        multi.CameraControllers.AddRange([orbit, lockOn]);
        multi.SwitchDuration = 0.8f;
        go.AddComponent<CameraRigDemoDirector>();

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Controls").AddComponent<Canvas>();
        var area = new GameObject("Drag Area");
        area.Transform.SetParent(canvas.Transform, false);
        var rt = area.AddComponent<RectTransform>();
        // Anchors on opposite corners with no extra size stretch the area over the whole canvas at
        // any resolution.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        area.AddComponent<Image>().Color = new EColor(1f, 1f, 1f, 0.01f);
        area.AddComponent<TouchPad>();
    }
}

/// <summary>Walks its object round a circle, facing the way it goes.</summary>
public sealed class CameraRigDemoWalker : Behaviour
{
    public float Radius = 6f;
    public float Speed = 2f;

    /// <summary>
    /// Half a turn gives x 0 and z -Radius, the hero's starting place.
    /// </summary>
    private float angle = MathF.PI;

    protected override void Update()
    {
        // Dividing by Radius turns metres a second into radians a second: 2 / 6 is a third of a
        // radian, or a lap in about 19 s. Radius must not be zero.
        angle += Speed / Radius * Time.DeltaTime;
        var position = new Vector3(MathF.Sin(angle) * Radius, Transform.Position.Y, MathF.Cos(angle) * Radius);
        // Taken before the new position is written, since afterwards the difference would be zero.
        var heading = position - Transform.Position;
        Transform.Position = position;
        // A step under a tenth of a millimetre, as when the frame time is zero, has no usable
        // direction, so the old rotation stays.
        if (heading.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = Quat.LookRotation(heading);
        }
    }
}

/// <summary>Switches the demo's cameras on Tab (or by itself every few seconds) and shakes on Space.</summary>
public sealed class CameraRigDemoDirector : Behaviour
{
    /// <summary>
    /// Seconds without input before a switch; zero or less turns automatic switching off.
    /// </summary>
    public float AutoSwitchEvery = 4f;

    private float idle;

    protected override void Update()
    {
        var multi = GetComponent<MultiCameraController>();
        if (multi is null)
        {
            return;
        }
        idle += Time.DeltaTime;
        if (Input.GetKeyDown(KeyCode.Space))
        {
            // Shakes every listed controller of these two types, not just the one in view; a
            // failed cast gives null and is skipped.
            foreach (var c in multi.CameraControllers)
            {
                (c as OrbitCameraController)?.ScreenShake.Shake(0.4f, 0.6f);
                (c as LockTargetCameraController)?.ScreenShake.Shake(0.4f, 0.6f);
            }
        }
        var asked = Input.GetKeyDown(KeyCode.Tab);
        // A held mouse button resets the timer each frame, so the view does not switch by itself
        // in the middle of a drag.
        if (asked || Input.AnyKeyDown || Input.GetMouseButton(0))
        {
            idle = 0f;
        }
        // No switch starts during a blend. A Tab pressed within 0.8 s of the last switch is
        // dropped rather than queued, while an elapsed idle time stays elapsed until the blend is
        // over.
        if ((asked || (AutoSwitchEvery > 0f && idle >= AutoSwitchEvery)) && multi.TimeSinceLastSwitch >= multi.SwitchDuration)
        {
            idle = 0f;
            multi.SwitchToNext();
        }
    }
}
