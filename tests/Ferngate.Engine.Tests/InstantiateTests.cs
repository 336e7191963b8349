/*
 * Checks what EngineObject.Instantiate copies and what it keeps pointing at the source. The first
 * test fills a Linker with references into its own tree, a reference outside it, a list and a
 * nested Stats, copies it, and compares the two object by object. The others cover an inactive
 * template and a copy placed under a parent. Linker counts its Awake calls, so the tests can also
 * tell when a copy wakes.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Engine.Tests;

[Serializable]
public sealed class Stats
{
    public int Health = 100;
    public Transform? Spot;
}

public sealed class Linker : Behaviour
{
    public Transform? Muzzle;
    public Linker? Other;
    public GameObject? Outside;
    public List<Transform> Points = [];
    public Stats Data = new();
    public float Speed = 1f;
    /// <summary>
    /// Left out of the copy, so a clone counts from 0 and its own Awake brings it to 1. Copying the
    /// source's 1 would give 2.
    /// </summary>
    [NonSerialized]
    public int AwakeCount;
    [SerializeField]
    private int secret;
    /// <summary>
    /// Private and without SerializeField, so a clone keeps the initializer's 7 whatever the source
    /// holds.
    /// </summary>
    private int notData = 7;

    public int Secret { get => secret; set => secret = value; }

    public int NotData { get => notData; set => notData = value; }

    protected internal override void Awake() => AwakeCount++;
}

public class InstantiateTests : EngineTest
{
    [Fact]
    public void ReferencesInsideTheCopiedTreePointAtTheCopy()
    {
        var outside = new GameObject("Outside");
        var root = new GameObject("Gun");
        var muzzle = new GameObject("Muzzle").Transform;
        muzzle.SetParent(root.Transform, false);
        muzzle.LocalPosition = new Vector3(0, 0, 1);
        var linker = root.AddComponent<Linker>();
        linker.Muzzle = muzzle;
        linker.Other = linker;
        linker.Outside = outside;
        linker.Points.Add(muzzle);
        linker.Data.Health = 42;
        linker.Data.Spot = muzzle;
        linker.Speed = 3f;
        linker.Secret = 9;
        linker.NotData = 99;

        var copy = EngineObject.Instantiate(linker, new Vector3(5, 0, 0), Quaternion.Identity);

        Assert.NotSame(linker, copy);
        Assert.Equal("Gun(Clone)", copy.GameObject.Name);
        var copiedMuzzle = copy.Transform.Find("Muzzle");
        Assert.NotNull(copiedMuzzle);
        Assert.Same(copiedMuzzle, copy.Muzzle);
        Assert.Same(copy, copy.Other);
        Assert.Same(outside, copy.Outside);
        Assert.Same(copiedMuzzle, Assert.Single(copy.Points));
        Assert.NotSame(linker.Points, copy.Points);
        Assert.NotSame(linker.Data, copy.Data);
        Assert.Equal(42, copy.Data.Health);
        Assert.Same(copiedMuzzle, copy.Data.Spot);
        Assert.Equal(3f, copy.Speed);
        Assert.Equal(9, copy.Secret);
        Assert.Equal(7, copy.NotData);
        // The clone root sits at (5, 0, 0) unrotated and the muzzle keeps its local (0, 0, 1),
        // which gives (5, 0, 1).
        Assert.Equal(new Vector3(5, 0, 1), copiedMuzzle.Position);
        Assert.Equal(1, copy.AwakeCount);
    }

    [Fact]
    public void AnInactiveTemplateCopiesAsleepAndWakesOnActivation()
    {
        var template = new GameObject("T");
        // Must come before AddComponent, which would otherwise run Awake at once on an active
        // object.
        template.SetActive(false);
        var linker = template.AddComponent<Linker>();
        Assert.Equal(0, linker.AwakeCount);

        var copy = EngineObject.Instantiate(template);
        var copied = copy.GetComponent<Linker>()!;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copied.AwakeCount);
        copy.SetActive(true);
        Assert.Equal(1, copied.AwakeCount);
        Assert.Equal(0, linker.AwakeCount);
    }

    [Fact]
    public void ACopyUnderAParentGoesThere()
    {
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(0, 10, 0);
        var template = new GameObject("Item");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var copy = EngineObject.Instantiate(template, parent);
        Assert.Same(parent, copy.Transform.Parent);
        // The template's local (1, 0, 0) is kept and read relative to the parent at (0, 10, 0).
        Assert.Equal(new Vector3(1, 10, 0), copy.Transform.Position);
    }
}
