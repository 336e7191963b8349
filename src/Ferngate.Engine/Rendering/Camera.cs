using System.Numerics;

namespace Ferngate.Engine;

public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// A view of the world. Camera space is left-handed like the world: +X right, +Y up, +Z along the
/// camera's forward. Screen points are pixels from the lower-left corner of the screen; viewport points
/// run 0..1 across the camera's rectangle; the z of either is the distance along the camera's forward.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float fieldOfView = 60f;
    [SerializeField] private float nearClipPlane = 0.3f;
    [SerializeField] private float farClipPlane = 1000f;
    [SerializeField] private float depth;
    [SerializeField] private CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    [SerializeField] private Color backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    [SerializeField] private Rect rect = new(0f, 0f, 1f, 1f);
    [SerializeField] private int cullingMask = -1;
    [SerializeField] private bool orthographic;
    [SerializeField] private float orthographicSize = 5f;
    [NonSerialized] private float aspectOverride = -1f;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderWorld.Current.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag(MainCameraTag))
                {
                    return cameras[i];
                }
            }
            return null;
        }
    }

    /// <summary>Enabled cameras, lowest depth first.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.Cameras;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1e-3f, 179f);
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    /// <summary>Draw order: higher depth draws later, on top.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            if (EnabledActive)
            {
                RenderWorld.Current.CameraDepthChanged();
            }
        }
    }

    public CameraClearFlags ClearFlags
    {
        get => clearFlags;
        set => clearFlags = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>The part of the screen drawn into, in viewport units (0..1, from the lower left).</summary>
    public Rect Rect
    {
        get => rect;
        set => rect = value;
    }

    /// <summary>Layers drawn, one bit per layer.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    /// <summary>The camera's rectangle in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var r = ClampedRect;
            return new Rect(r.X * Screen.Width, r.Y * Screen.Height, r.Width * Screen.Width, r.Height * Screen.Height);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height of the camera's rectangle on screen, unless set.</summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride > 0f)
            {
                return aspectOverride;
            }
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = -1f;

    /// <summary>World to camera space (left-handed, +Z forward); scale of the camera object is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation);
            cameraToWorld.Translation = t.Position;
            Matrix4x4.Invert(cameraToWorld, out var inverse);
            return inverse;
        }
    }

    /// <summary>Camera space to clip space: x and y in −w..w, z from 0 at the near plane to w at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(fieldOfView, Aspect, nearClipPlane, farClipPlane, orthographic, orthographicSize);

    private Rect ClampedRect
    {
        get
        {
            var x0 = Math.Clamp(rect.X, 0f, 1f);
            var y0 = Math.Clamp(rect.Y, 0f, 1f);
            var x1 = Math.Clamp(rect.XMax, 0f, 1f);
            var y1 = Math.Clamp(rect.YMax, 0f, 1f);
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>A left-handed projection for row vectors (<c>Vector4.Transform(v, M)</c>), depth 0..1.</summary>
    public static Matrix4x4 Projection(float fieldOfView, float aspect, float near, float far, bool orthographic, float orthographicSize)
    {
        var m = default(Matrix4x4);
        var range = far - near;
        if (orthographic)
        {
            m.M11 = 1f / (orthographicSize * aspect);
            m.M22 = 1f / orthographicSize;
            m.M33 = 1f / range;
            m.M43 = -near / range;
            m.M44 = 1f;
            return m;
        }
        var f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = far / range;
        m.M34 = 1f;
        m.M43 = -near * far / range;
        return m;
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var c = Vector3.Transform(position, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(c, 1f), ProjectionMatrix);
        var w = orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-7f)
        {
            w = 1e-7f;
        }
        return new Vector3((clip.X / w * 0.5f) + 0.5f, (clip.Y / w * 0.5f) + 0.5f, c.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + (viewport.X * r.Width), r.Y + (viewport.Y * r.Height), viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0f ? (screen.X - r.X) / r.Width : 0f, r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    /// <summary>The world point seen at viewport (x, y) at distance z along the camera's forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndcX = (viewport.X * 2f) - 1f;
        var ndcY = (viewport.Y * 2f) - 1f;
        Vector3 local;
        if (orthographic)
        {
            local = new Vector3(ndcX * orthographicSize * Aspect, ndcY * orthographicSize, viewport.Z);
        }
        else
        {
            var tan = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
            local = new Vector3(ndcX * tan * Aspect * viewport.Z, ndcY * tan * viewport.Z, viewport.Z);
        }
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through viewport (x, y); z of the point is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var direction = orthographic ? Transform.Forward : near - Transform.Position;
        return new Ray(near, direction);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The farthest a renderer is drawn at the current quality level: the far clip times the level's draw distance.</summary>
    public float DrawDistance => farClipPlane * QualitySettings.DrawDistance;

    /// <summary>True when some of the box lies within <see cref="DrawDistance"/> of the camera.</summary>
    public bool InDrawDistance(Bounds bounds) => bounds.SqrDistance(Transform.Position) <= DrawDistance * DrawDistance;

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
}
