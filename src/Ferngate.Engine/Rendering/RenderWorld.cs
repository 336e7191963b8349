namespace Ferngate.Engine;

/// <summary>
/// What the drawing backend draws: the live cameras, renderers, lights and particle systems. Components
/// join on enable and leave on disable; the module steps particles and trails once per frame in scaled time.
/// </summary>
public sealed class RenderWorld : EngineModule
{
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer?> renderers = [];
    private readonly Dictionary<Renderer, int> rendererSlots = new(ReferenceEqualityComparer.Instance);
    private int rendererHoles;
    private readonly List<Light> lights = [];
    // Room for a level's effects from the start: the first of them to play registers without growing a list.
    private readonly List<ParticleSystem> particleSystems = new(256);
    private readonly List<TrailRenderer> trails = new(64);
    private readonly List<Camera> sortedCameras = [];
    private bool camerasDirty = true;

    public static RenderWorld Current => Runtime.GetModule<RenderWorld>() ?? Runtime.RegisterModule(new RenderWorld());

    /// <summary>Particles come after animation and the after-frame hooks, so they start from final poses.</summary>
    public override int Order => 100;

    /// <summary>Enabled cameras of active objects, lowest depth first (drawn first).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (camerasDirty)
            {
                sortedCameras.Clear();
                sortedCameras.AddRange(cameras);
                // Stable by join order among equal depths.
                for (var i = 1; i < sortedCameras.Count; i++)
                {
                    var c = sortedCameras[i];
                    var j = i - 1;
                    while (j >= 0 && sortedCameras[j].Depth > c.Depth)
                    {
                        sortedCameras[j + 1] = sortedCameras[j];
                        j--;
                    }
                    sortedCameras[j + 1] = c;
                }
                camerasDirty = false;
            }
            return sortedCameras;
        }
    }

    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            if (rendererHoles > 0)
            {
                CloseRendererHoles();
            }
            // No hole is left once they are closed.
            return (IReadOnlyList<Renderer>)renderers;
        }
    }

    /// <summary>Counts joins and leaves of renderers, so a backend keeping its own view of them knows when to look again.</summary>
    public int RenderersVersion { get; private set; }

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Live particles of every system, held under the quality level's budget.</summary>
    public int LiveParticles { get; internal set; }

    internal void Add(Camera c)
    {
        cameras.Add(c);
        camerasDirty = true;
    }

    internal void Remove(Camera c)
    {
        cameras.Remove(c);
        camerasDirty = true;
    }

    internal void CameraDepthChanged() => camerasDirty = true;

    internal void Add(Renderer r)
    {
        if (!rendererSlots.TryAdd(r, renderers.Count))
        {
            return;
        }
        renderers.Add(r);
        RenderersVersion++;
        if (r is TrailRenderer t)
        {
            trails.Add(t);
        }
    }

    // A leaving renderer leaves a hole, closed in order when the list is next read: a scene of thousands
    // torn down object by object would otherwise search and shift the list once for each.
    internal void Remove(Renderer r)
    {
        if (!rendererSlots.Remove(r, out var slot))
        {
            return;
        }
        renderers[slot] = null;
        rendererHoles++;
        RenderersVersion++;
        if (r is TrailRenderer t)
        {
            trails.Remove(t);
        }
    }

    private void CloseRendererHoles()
    {
        var kept = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is { } r)
            {
                renderers[kept] = r;
                rendererSlots[r] = kept;
                kept++;
            }
        }
        renderers.RemoveRange(kept, renderers.Count - kept);
        rendererHoles = 0;
    }

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(ParticleSystem p) => particleSystems.Add(p);

    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);

    // Finished systems whose object goes inactive once the frame is over, as a destroyed one would go.
    private readonly List<ParticleSystem> finished = [];

    internal void DisableWhenFrameEnds(ParticleSystem p) => finished.Add(p);

    protected internal override void EndOfFrame()
    {
        for (var i = 0; i < finished.Count; i++)
        {
            // Played again meanwhile: it stays.
            if (finished[i] is { IsDestroyed: false, IsAlive: false } p)
            {
                p.GameObject.SetActive(false);
            }
        }
        finished.Clear();
    }

    protected internal override void LateFrame()
    {
        var dt = Time.DeltaTime;
        var live = 0;
        for (var i = 0; i < particleSystems.Count; i++)
        {
            var p = particleSystems[i];
            p.Simulate(dt * p.Main.SimulationSpeed);
            live += p.ParticleCount;
        }
        LiveParticles = live;
        for (var i = 0; i < trails.Count; i++)
        {
            trails[i].Step(Time.GameTime);
        }
    }

    protected internal override void Reset()
    {
        cameras.Clear();
        renderers.Clear();
        rendererSlots.Clear();
        rendererHoles = 0;
        lights.Clear();
        particleSystems.Clear();
        finished.Clear();
        trails.Clear();
        RenderersVersion++;
        sortedCameras.Clear();
        camerasDirty = true;
        LiveParticles = 0;
        RenderSettings.Reset();
        QualitySettings.Reset();
        ParticleSystem.ResetSeeds();
    }
}
