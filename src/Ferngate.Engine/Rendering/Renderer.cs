using System.Numerics;

namespace Ferngate.Engine;

public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}

/// <summary>
/// Draws something with materials. <see cref="Material"/> and <see cref="Materials"/> give this
/// renderer its own copies on first use (so changing them changes only this renderer);
/// <see cref="SharedMaterial"/> and <see cref="SharedMaterials"/> are the assets themselves.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private Material?[] materials = [];
    [SerializeField] private ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    [SerializeField] private bool receiveShadows = true;
    [NonSerialized] private bool[] instanced = [];
    [NonSerialized] private bool registered;

    /// <summary>The first material, as this renderer's own copy.</summary>
    public Material Material
    {
        get
        {
            if (materials.Length == 0 || materials[0] is null)
            {
                SetSlot(0, new Material(Material.Default), true);
            }
            else if (!IsInstanced(0))
            {
                SetSlot(0, new Material(materials[0]!), true);
            }
            return materials[0]!;
        }
        set => SetSlot(0, value, true);
    }

    public Material[] Materials
    {
        get
        {
            var result = new Material[materials.Length];
            for (var i = 0; i < materials.Length; i++)
            {
                if (!IsInstanced(i) || materials[i] is null)
                {
                    SetSlot(i, new Material(materials[i] ?? Material.Default), true);
                }
                result[i] = materials[i]!;
            }
            return result;
        }
        set
        {
            materials = value is null ? [] : [.. value];
            instanced = new bool[materials.Length];
            Array.Fill(instanced, true);
        }
    }

    /// <summary>The first material asset, shared with every renderer that uses it; null when none.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => SetSlot(0, value, false);
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value is null ? [] : (Material?[])value.Clone();
            instanced = new bool[materials.Length];
        }
    }

    /// <summary>What drawing uses: the first material, or the default one.</summary>
    public Material DrawMaterial => materials.Length > 0 && materials[0] is { } m ? m : Material.Default;

    public ShadowCastingMode ShadowCastingMode
    {
        get => shadowCastingMode;
        set => shadowCastingMode = value;
    }

    public bool ReceiveShadows
    {
        get => receiveShadows;
        set => receiveShadows = value;
    }

    /// <summary>The world box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Particle renderers are drawn with their systems, not in the renderer list.</summary>
    private protected virtual bool Listed => true;

    protected internal override void OnEnable()
    {
        if (Listed && !registered)
        {
            RenderWorld.Current.Add(this);
            registered = true;
        }
    }

    protected internal override void OnDisable()
    {
        if (registered)
        {
            RenderWorld.Current.Remove(this);
            registered = false;
        }
    }

    private bool IsInstanced(int i) => i < instanced.Length && instanced[i];

    private void SetSlot(int i, Material? material, bool own)
    {
        if (materials.Length <= i)
        {
            Array.Resize(ref materials, i + 1);
        }
        if (instanced.Length < materials.Length)
        {
            Array.Resize(ref instanced, materials.Length);
        }
        materials[i] = material;
        instanced[i] = own;
    }
}

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? mesh;
    [NonSerialized] private bool instanced;

    /// <summary>This filter's own copy of the mesh, made on first use.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (mesh is not null && !instanced)
            {
                mesh = Copy(mesh);
                instanced = true;
            }
            return mesh;
        }
        set
        {
            mesh = value;
            instanced = true;
        }
    }

    public Mesh? SharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            instanced = false;
        }
    }

    private static Mesh Copy(Mesh source)
    {
        var data = source.Data;
        var copy = Mesh.Create(source.Name, data.Vertices.ToArray(), data.Triangles.ToArray(), data.Normals.ToArray(), data.Uv.ToArray(),
            data.Colors.Length > 0 ? data.Colors.ToArray() : null);
        copy.Bounds = source.Bounds;
        return copy;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? filter;

    public MeshFilter? Filter
    {
        get
        {
            if (filter is null || filter.IsDestroyed)
            {
                filter = GetComponent<MeshFilter>();
            }
            return filter;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var m = Filter?.SharedMesh;
            if (m is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            return m.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
