using System.Numerics;

namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// The scene's tyre marks: a ring of sections laid by slipping wheels, drawn as one mesh of quads that fade by
/// intensity. The oldest sections are overwritten once the ring is full.
/// </summary>
public sealed class Skidmarks : Behaviour
{
    public sealed class MarkSection
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        public Vector3 posl;
        public Vector3 posr;
        public float intensity;
        public int lastIndex;

        // Which mark this slot holds and which one it joins, so that a predecessor overwritten by the ring is seen.
        internal int serial = -1;
        internal int lastSerial = -1;
    }

    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public int indexShift;
    public int numMarks;
    public MarkSection[] skidmarks = [];
    public bool updated;

    private Mesh? mesh;

    protected override void Awake()
    {
        maxMarks = Math.Max(1, maxMarks);
        skidmarks = new MarkSection[maxMarks];
        for (var i = 0; i < maxMarks; i++)
        {
            skidmarks[i] = new MarkSection { lastIndex = -1 };
        }
        var filter = GetComponent<MeshFilter>();
        if (filter.IsAlive())
        {
            if (filter.Mesh is null)
            {
                filter.Mesh = new Mesh("Skidmarks");
            }
            mesh = filter.Mesh;
            mesh.MarkDynamic();
        }
    }

    /// <summary>Lays a section; lastIndex is the wheel's previous section (−1 starts a trail). Returns its index or −1.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (intensity > 1f)
        {
            intensity = 1f;
        }
        if (intensity < 0f || skidmarks.Length == 0)
        {
            return -1;
        }
        var index = numMarks % maxMarks;
        var cur = skidmarks[index];
        cur.pos = pos + normal * groundOffset;
        cur.normal = normal;
        cur.intensity = intensity;
        cur.lastIndex = lastIndex;
        cur.serial = numMarks;
        cur.lastSerial = -1;
        if (lastIndex >= 0 && lastIndex < skidmarks.Length)
        {
            var last = skidmarks[lastIndex];
            cur.lastSerial = last.serial;
            var dir = cur.pos - last.pos;
            var cross = Vector3.Cross(dir, normal);
            var xDir = cross.LengthSquared() > 1e-12f ? Vector3.Normalize(cross) : Vector3.Zero;
            cur.posl = cur.pos + xDir * markWidth * 0.5f;
            cur.posr = cur.pos - xDir * markWidth * 0.5f;
            cur.tangent = new Vector4(xDir, 1f);
            if (last.lastIndex == -1)
            {
                last.tangent = cur.tangent;
                last.posl = cur.pos + xDir * markWidth * 0.5f;
                last.posr = cur.pos - xDir * markWidth * 0.5f;
            }
        }
        numMarks++;
        updated = true;
        return index;
    }

    /// <summary>The sections that still have their previous section in the ring, each one quad.</summary>
    public int CountQuads()
    {
        var count = 0;
        foreach (var s in skidmarks)
        {
            if (Draws(s))
            {
                count++;
            }
        }
        return count;
    }

    // lastIndex is a ring slot: once a later mark has taken that slot the quad would join the wrong section.
    private bool Draws(MarkSection s) =>
        s.lastIndex >= 0 && s.lastIndex < skidmarks.Length && skidmarks[s.lastIndex].serial == s.lastSerial && s.lastSerial >= 0;

    protected override void LateUpdate()
    {
        if (!updated)
        {
            return;
        }
        updated = false;
        Rebuild();
    }

    public void Rebuild()
    {
        if (mesh is null)
        {
            return;
        }
        var quads = CountQuads();
        var vertices = new Vector3[quads * 4];
        var normals = new Vector3[quads * 4];
        var colors = new Color[quads * 4];
        var uvs = new Vector2[quads * 4];
        var triangles = new int[quads * 6];
        var q = 0;
        foreach (var cur in skidmarks)
        {
            if (!Draws(cur))
            {
                continue;
            }
            var last = skidmarks[cur.lastIndex];
            var v = q * 4;
            vertices[v] = last.posl;
            vertices[v + 1] = last.posr;
            vertices[v + 2] = cur.posl;
            vertices[v + 3] = cur.posr;
            normals[v] = last.normal;
            normals[v + 1] = last.normal;
            normals[v + 2] = cur.normal;
            normals[v + 3] = cur.normal;
            colors[v] = new Color(0f, 0f, 0f, last.intensity);
            colors[v + 1] = new Color(0f, 0f, 0f, last.intensity);
            colors[v + 2] = new Color(0f, 0f, 0f, cur.intensity);
            colors[v + 3] = new Color(0f, 0f, 0f, cur.intensity);
            uvs[v] = new Vector2(0f, 0f);
            uvs[v + 1] = new Vector2(1f, 0f);
            uvs[v + 2] = new Vector2(0f, 1f);
            uvs[v + 3] = new Vector2(1f, 1f);
            var t = q * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 2;
            triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2;
            triangles[t + 4] = v + 3;
            triangles[t + 5] = v + 1;
            q++;
        }
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.Uv = uvs;
        mesh.Triangles = triangles;
    }
}
