/*
 * Supplies the target types for the scene-data tests: enums, nested data types, components and an
 * asset type whose fields take many kinds of value. The JSON in the content tests names these
 * types and fields by exact spelling, so renaming one here breaks the data strings and expected
 * error texts there. Marker also counts its wake-ups in a static, which those tests zero and read
 * back.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Engine.Tests
{
    public enum Mood
    {
        Calm,
        Alert,
        Angry,
    }

    [Flags]
    public enum Senses
    {
        None = 0,
        Sight = 1,
        Hearing = 2,
        Smell = 4,
    }

    [Serializable]
    public class Waypoint
    {
        public Vector3 point;
        public float wait = 1f;
        public string routine = "";
        public Marker? marker;
    }

    [Serializable]
    public struct Span
    {
        public float min;
        public float max;
    }

    /// <summary>A value type that registers its own converter, as engine value types do.</summary>
    public readonly struct Hue
    {
        /// <summary>
        /// A defaulted Hue field does not run this static constructor, so the type must be
        /// initialised some other way before its converter is needed. Alpha is dropped.
        /// </summary>
        static Hue() => ValueConverters.Register(typeof(Hue), static (e, ctx) =>
            ValueConverters.TryParseHexColor(e.GetString(), out var c) ? new Hue(c.R, c.G, c.B) : throw ctx.Expected("a colour", e));

        public Hue(float r, float g, float b) => (R, G, B) = (r, g, b);

        public float R { get; }

        public float G { get; }

        public float B { get; }
    }

    /// <summary>An asset kind registered by a test, read from ".tally" files holding a number.</summary>
    public sealed class Tally(int value) : EngineObject
    {
        public int Value { get; } = value;
    }

    public sealed class Marker : Behaviour
    {
        /// <summary>
        /// Shared by all instances, so ContentTests zeroes it before each test to make exact counts
        /// hold.
        /// </summary>
        public static int Awakes;

        public int id;
        public Marker? next;

        protected internal override void Awake() => Awakes++;
    }

    public sealed class Everything : Behaviour
    {
        public int count;
        public float speed;
        public double precise;
        public byte small;
        public long big;
        public char letter;
        public bool flag;
        public string label = "";
        public float? maybe;
        public Mood mood;
        public Senses senses;
        public Senses moreSenses;
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 tint;
        public Vector4 plain4;
        public Quaternion turn;
        public LayerMask mask;
        public LayerMask rawMask;
        public Hue hue;
        public int[] numbers = [];
        public List<string> names = [];
        /// <summary>
        /// The non-empty routine shows whether loading fills this object in place: a replaced
        /// Waypoint would read back "" instead of "Idle".
        /// </summary>
        public Waypoint waypoint = new() { routine = "Idle" };
        public List<Waypoint> route = [];
        public Span span = new() { min = 1f, max = 2f };
        public GameObject? target;
        public Transform? pivot;
        public GameObject? self;
        public Marker? marker;
        public Behaviour? anyMarker;
        public Component? twin;
        public TextAsset? text;
        public GameObject? prefab;
        public Marker? prefabMarker;
        public Tally? tally;
        public Marker?[] markers = [];

        /// <summary>
        /// Lets data set a private field under the key "hidden"; the test reads it through Hidden.
        /// </summary>
        [SerializeField]
        private int hidden = 0;

        public int Hidden => hidden;

        public int AfterDeserializeCalls { get; private set; }

        protected internal override void OnAfterDeserialize() => AfterDeserializeCalls++;
    }
}

namespace Ferngate.Engine.Tests.Left
{
    /// <summary>
    /// Shares its short name with the Twin in the Right namespace, so data that says just "Twin" is
    /// ambiguous and needs the full name.
    /// </summary>
    public sealed class Twin : Component;
}

namespace Ferngate.Engine.Tests.Right
{
    public sealed class Twin : Component;
}
