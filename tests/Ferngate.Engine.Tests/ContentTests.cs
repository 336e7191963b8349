/*
 * Checks how JSON scene and prefab data turns into live objects, and how bad data is reported.
 * Tests pass inline JSON to SceneData.LoadInto or read fixture files through Resources and
 * SceneManager, then compare the resulting objects, the log and Marker's wake count. Each test
 * gets a freshly reset engine from the EngineTest base, after which the constructors register this
 * assembly's types so that data can name them. ContentTests also points the engine at the fixture
 * content folder, while BuiltInContentTests works on inline data and covers colours.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Engine.Tests;

public sealed class ContentTests : EngineTest
{
    private static readonly string Fixtures = FindFixtures();

    /// <summary>
    /// The base constructor has reset the engine by now, and that reset puts DataPath back to
    /// "data", so the path has to be set here for each test.
    /// </summary>
    public ContentTests()
    {
        TypeRegistry.RegisterAssembly(typeof(ContentTests).Assembly);
        // Ties the ".tally" extension to a loader, so that the reference { "asset":
        // "numbers/seven" } reads back as a Tally of 7.
        ResourceLoaders.Register<Tally>([".tally"], static (file, _) => new Tally(int.Parse(File.ReadAllText(file).Trim())));
        Application.DataPath = Path.Combine(Fixtures, "content");
        Marker.Awakes = 0;
    }

    private static string FindFixtures() => Path.Combine(Ferngate.Tests.RepositoryPaths.Tests, "Ferngate.Engine.Tests", "Fixtures");

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute value. For unit
    /// quaternions the dot product is the cosine of half the angle between them, so 0.9999 allows
    /// about 1.6 degrees.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{expected} != {actual}");

    [Fact]
    public void AResetPutsTheContentFolderBack()
    {
        // Checked first so that the last assertion proves the reset changed the path.
        Assert.NotEqual("data", Application.DataPath);
        Runtime.Reset();
        Assert.Equal("data", Application.DataPath);
    }

    /// <summary>
    /// The data holds an out-of-range number and the property must read back the limit: 500 becomes
    /// 179, -3 becomes 0.001 and a mass of -1 becomes 1e-7.
    /// </summary>
    [Theory]
    [InlineData("Camera", "fieldOfView", "500", "FieldOfView", 179f)]
    [InlineData("Camera", "fieldOfView", "-3", "FieldOfView", 1e-3f)]
    [InlineData("Rigidbody", "mass", "-1", "Mass", 1e-7f)]
    public void AValueKeptBehindAPropertyIsWrittenThroughItsChecks(string type, string name, string json, string property, float expected)
    {
        // In a raw string opened with two dollar signs single braces are plain JSON and double
        // braces insert a value. The json argument goes in unquoted, so it arrives as a number.
        var roots = SceneData.LoadInto($$"""{ "objects": [ { "name": "T", "components": [ { "type": "{{type}}", "{{name}}": {{json}} } ] } ] }""", "checked.scene.json");
        var component = roots[0].GetComponent(TypeRegistry.Resolve(type, typeof(Component)))!;
        Assert.Equal(expected, (float)component.GetType().GetProperty(property)!.GetValue(component)!);
    }

    /// <summary>
    /// The property's spelling is refused and the message must offer the accepted one. The
    /// comparison is case-sensitive, so 'FieldOfView' in the text does not satisfy the search for
    /// fieldOfView.
    /// </summary>
    [Theory]
    [InlineData("Camera", "FieldOfView", "fieldOfView")]
    [InlineData("Rigidbody", "Mass", "mass")]
    [InlineData("BoxCollider", "Enabled", "enabled")]
    public void EachValueHasOneNameInData(string type, string other, string name)
    {
        var e = Assert.Throws<SceneDataException>(() => SceneData.LoadInto($$"""{ "objects": [ { "name": "T", "components": [ { "type": "{{type}}", "{{other}}": 1 } ] } ] }""", "names.scene.json"));
        Assert.Contains("names.scene.json", e.Message);
        Assert.Contains($"'{other}'", e.Message);
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void EveryKindOfValueReachesItsFieldAndReferencesMayPointForwards()
    {
        // Holder comes first yet refers to Later, so references can be resolved only once both
        // objects exist. The numbers probe their types: 255 is the largest byte, and 9000000000
        // does not fit in an int.
        var roots = SceneData.LoadInto("""
            {
              "objects": [
                {
                  "name": "Holder", "tag": "Player", "layer": "Water", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                  "components": [
                    {
                      "type": "Everything",
                      "count": 3, "speed": 2.5, "precise": 0.125, "small": 255, "big": 9000000000, "letter": "x",
                      "flag": true, "label": "hi", "maybe": 1.5, "hidden": 7,
                      "mood": "Angry", "senses": "Sight, Smell", "moreSenses": ["Hearing", "Smell"],
                      "v2": [1, 2], "v3": [1, 2, 3], "tint": "#FF000080", "plain4": [1, 2, 3, 4], "turn": [0, 90, 0],
                      "mask": ["Default", "Water"], "rawMask": 6, "hue": "#336699",
                      "numbers": [1, 2, 3], "names": ["a", "b"],
                      "waypoint": { "wait": 2, "marker": { "ref": "Later" } },
                      "route": [ { "point": [1, 0, 0] }, { "point": [2, 0, 0], "wait": 0, "routine": "Patrol" } ],
                      "span": { "max": 5 },
                      "target": { "ref": "Holder/Child" }, "pivot": { "ref": "./Child" }, "self": { "ref": "." },
                      "marker": { "ref": "Later" }, "anyMarker": { "ref": "Later", "component": "Marker" },
                      "twin": { "ref": "Later", "component": "Ferngate.Engine.Tests.Left.Twin" },
                      "markers": [ { "ref": "Later" }, null ],
                      "text": { "asset": "localization/English" }, "prefab": { "asset": "prefabs/soldier" },
                      "prefabMarker": { "asset": "prefabs/soldier" }, "tally": { "asset": "numbers/seven" }
                    }
                  ],
                  "children": [ { "name": "Child", "active": false } ]
                },
                { "name": "Later", "components": [ { "type": "Marker", "id": 9, "enabled": false }, { "type": "Ferngate.Engine.Tests.Left.Twin" } ] }
              ]
            }
            """, "values.scene.json");

        var holder = roots[0];
        var later = roots[1];
        var e = holder.GetComponent<Everything>()!;
        Assert.Equal(("Player", LayerMask.NameToLayer("Water")), (holder.Tag, holder.Layer));
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), holder.Transform.LocalScale);
        AssertNear(Quat.Euler(0, 90, 0), holder.Transform.LocalRotation);
        Assert.False(holder.Transform.Find("Child")!.GameObject.ActiveSelf);

        Assert.Equal((3, 2.5f, 0.125, (byte)255, 9000000000L, 'x', true, "hi", (float?)1.5f, 7),
            (e.count, e.speed, e.precise, e.small, e.big, e.letter, e.flag, e.label, e.maybe, e.Hidden));
        // A flags field takes either one comma-separated string or an array of names; both forms
        // combine the bits.
        Assert.Equal((Mood.Angry, Senses.Sight | Senses.Smell, Senses.Hearing | Senses.Smell), (e.mood, e.senses, e.moreSenses));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (e.v2, e.v3));
        // A Vector4 reads from a hex colour or from four plain numbers. In #FF000080 the last pair
        // is alpha, 0x80 = 128, giving 128/255.
        Assert.Equal((new Vector4(1, 0, 0, 128 / 255f), new Vector4(1, 2, 3, 4)), (e.tint, e.plain4));
        AssertNear(Quat.Euler(0, 90, 0), e.turn);
        // Layer names are turned into their bits, whereas a bare number is taken as the mask
        // itself, so 6 sets bits 1 and 2.
        Assert.Equal((LayerMask.GetMask("Default", "Water"), new LayerMask(6)), (e.mask, e.rawMask));
        Assert.Equal((0x33 / 255f, 0x66 / 255f, 0x99 / 255f), (e.hue.R, e.hue.G, e.hue.B));
        Assert.Equal([1, 2, 3], e.numbers);
        Assert.Equal(["a", "b"], e.names);

        // Data fields the file leaves out keep what the type gives them.
        Assert.Equal((2f, "Idle"), (e.waypoint.wait, e.waypoint.routine));
        // The data gives max alone, so min keeps the 1 from the field's initialiser and does not
        // fall to the struct default of 0.
        Assert.Equal((1f, 5f), (e.span.min, e.span.max));
        // The first entry omits wait and routine and gets Waypoint's own 1 and ""; the second
        // gives an explicit 0, which must not be mistaken for a missing value.
        Assert.Equal([(new Vector3(1, 0, 0), 1f, ""), (new Vector3(2, 0, 0), 0f, "Patrol")],
            e.route.Select(w => (w.point, w.wait, w.routine)));

        var laterMarker = later.GetComponent<Marker>()!;
        // Three path forms are covered: "Holder/Child" starts from a root object, "./Child" from
        // the object that holds the component, and "." is that object itself.
        Assert.Same(holder.Transform.Find("Child")!.GameObject, e.target);
        Assert.Same(holder.Transform.Find("Child"), e.pivot);
        Assert.Same(holder, e.self);
        Assert.Same(laterMarker, e.marker);
        Assert.Same(laterMarker, e.anyMarker);
        Assert.Same(laterMarker, e.waypoint.marker);
        Assert.Same(later.GetComponent<Left.Twin>(), e.twin);
        // A null entry keeps its place in the array and is not skipped.
        Assert.Equal([laterMarker, null], e.markers);

        Assert.Same(Resources.LoadText("localization/English"), e.text);
        // An asset reference to a prefab yields the shared template, not a copy, and a field typed
        // as a component gets that component from the template's root.
        Assert.Same(Resources.Load<GameObject>("prefabs/soldier"), e.prefab);
        Assert.Same(e.prefab!.GetComponent<Marker>(), e.prefabMarker);
        Assert.Equal(7, e.tally!.Value);

        // Fields are set before any hook; a property of an engine type (Enabled) counts.
        Assert.Equal(9, laterMarker.id);
        Assert.False(laterMarker.Enabled);
        // Being disabled does not hold back Awake; it shows in IsActiveAndEnabled instead.
        Assert.True(laterMarker.Awoken);
        Assert.False(laterMarker.IsActiveAndEnabled);
        Assert.Equal(1, e.AfterDeserializeCalls);
        // Later's Marker is the one that woke. The Markers on the soldier prefab, loaded through
        // the asset references, add nothing to the count.
        Assert.Equal(1, Marker.Awakes);
    }

    [Fact]
    public void PrefabInstancesAreOwnCopiesWithOverridesAndReferencesInsideThemselves()
    {
        // Override keys are paths from the instance's root, with "." for the root itself.
        // Gun/Muzzle is renamed to Tip, and the added Marker's reference already uses the new
        // name, so references must resolve after overrides are applied.
        var roots = SceneData.LoadInto("""
            {
              "objects": [
                {
                  "prefab": "prefabs/soldier", "name": "A", "position": [5, 0, 0],
                  "overrides": {
                    ".": { "tag": "Boss" },
                    "Gun": { "active": false, "components": { "Marker": { "id": 20 } } },
                    "Gun/Muzzle": { "name": "Tip" }
                  },
                  "components": [ { "type": "Marker", "id": 99, "next": { "ref": "A/Gun/Tip" } } ],
                  "children": [ { "name": "Hat" } ]
                },
                { "prefab": "prefabs/soldier", "name": "B" },
                { "prefab": "prefabs/squad" }
              ]
            }
            """, "instances.scene.json");

        // An empty path means the root itself. GetComponent returns the first Marker, which on A
        // is the prefab's own and not the added one.
        static Marker MarkerAt(GameObject root, string path) => (path.Length == 0 ? root.Transform : root.Transform.Find(path))!.GetComponent<Marker>()!;

        var (a, b, squad) = (roots[0], roots[1], roots[2]);
        Assert.Equal(("A", "Boss", new Vector3(5, 0, 0)), (a.Name, a.Tag, a.Transform.LocalPosition));
        Assert.NotNull(a.Transform.Find("Hat"));
        // Inside the copy the references run from the root to Gun, from Gun to Tip and from Tip
        // back to Gun. Each must land on A's own objects, not on the template's.
        Assert.Same(MarkerAt(a, "Gun"), MarkerAt(a, "").next);
        Assert.Same(MarkerAt(a, "Gun/Tip"), MarkerAt(a, "Gun").next);
        Assert.Same(MarkerAt(a, "Gun"), MarkerAt(a, "Gun/Tip").next);
        // Index 1 is the Marker that the instance adds, placed after the one that comes with the
        // prefab.
        Assert.Same(MarkerAt(a, "Gun/Tip"), a.GetComponents<Marker>()[1].next);
        Assert.Equal((false, 20), (a.Transform.Find("Gun")!.GameObject.ActiveSelf, MarkerAt(a, "Gun").id));

        Assert.Same(MarkerAt(b, "Gun"), MarkerAt(b, "").next);
        // B has no overrides, so an active Gun with id 2 shows that the changes made to A did not
        // leak.
        Assert.Equal((true, 2), (b.Transform.Find("Gun")!.GameObject.ActiveSelf, MarkerAt(b, "Gun").id));
        Assert.Equal("Squad", squad.Name);
        // The instance sets no name and no overrides, so both "Squad" and the 50 come from the
        // squad prefab.
        Assert.Equal(50, MarkerAt(squad, "Leader/Gun").id);
        Assert.Same(MarkerAt(squad, "Leader/Gun"), MarkerAt(squad, "Leader").next);

        // The template is untouched, never wakes and is never found; copies wake unless inactive.
        var template = Resources.Load<GameObject>("prefabs/soldier")!;
        Assert.Equal((true, 2), (template.Transform.Find("Gun")!.GameObject.ActiveSelf, MarkerAt(template, "Gun").id));
        Assert.False(MarkerAt(template, "").Awoken);
        Assert.Null(GameObject.Find("Soldier"));
        Assert.True(MarkerAt(a, "").Awoken);
        Assert.False(MarkerAt(a, "Gun").Awoken);
        // A's inactive Gun keeps itself and Tip asleep, leaving the two Markers on A's root. B and
        // the squad wake three each, so the total is 8.
        Assert.Equal(2 + 3 + 3, Marker.Awakes);
    }

    /// <summary>
    /// The first argument is a faulty object and the others are fragments that the one error
    /// message must contain: the object's path, the component, the field and the reason.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Nope" } ] }""", "object 'A'", "field 'components[0]'", "unknown type 'Nope'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Twin" } ] }""", "object 'A'", "ambiguous", "Ferngate.Engine.Tests.Left.Twin")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Marker", "idd": 1 } ] }""", "object 'A'", "component Marker", "field 'idd'", "no such field")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "Marker", "id": "abc" } ] } ] }""",
        "object 'A/B'", "component Marker", "field 'id'", "expected a number, got \"abc\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Everything", "route": [ {}, { "wait": "long" } ] } ] }""",
        "object 'A'", "component Everything", "field 'route[1].wait'", "\"long\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Everything", "mood": "Sleepy" } ] }""", "field 'mood'", "one of Calm, Alert, Angry")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Marker", "next": { "ref": "A/Nowhere" } } ] }""", "object 'A'", "field 'next'", "'A/Nowhere'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Marker", "next": { "ref": "Fine/Kid" } } ] }""", "field 'next'", "has no Marker")]
    [InlineData("""{ "name": "A", "prefab": "prefabs/nope" }""", "object 'A'", "field 'prefab'", "prefab 'prefabs/nope' not found")]
    [InlineData("""{ "name": "A", "prefab": "prefabs/loop" }""", "object 'A'", "field 'prefab'", "loop.prefab.json", "contains itself")]
    [InlineData("""{ "name": "A", "prefab": "prefabs/soldier", "overrides": { "Nope": { "active": false } } }""",
        "object 'A'", "field 'overrides.Nope'", "no object 'Nope'")]
    [InlineData("""{ "name": "A", "postion": [0, 0, 0] }""", "object 'A'", "field 'postion'", "unknown key")]
    [InlineData("""{ "name": "A", "layer": "Nope" }""", "object 'A'", "field 'layer'", "layer name")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Everything", "text": { "asset": "../secret" } } ] }""",
        "object 'A'", "field 'text'", "not allowed")]
    [InlineData("""{ "name": "A",, }""", "line 4", "malformed JSON")]
    public void BadDataFailsNamingFileObjectAndFieldAndLeavesNothingBehind(string badObject, params string[] expected)
    {
        var json = "{\n\"objects\": [\n{ \"name\": \"Fine\", \"components\": [ { \"type\": \"Marker\" } ], \"children\": [ { \"name\": \"Kid\" } ] },\n"
            + badObject + "\n]\n}";

        var error = Assert.Throws<SceneDataException>(() => SceneData.LoadInto(json, "bad.scene.json"));

        Assert.StartsWith("bad.scene.json: ", error.Message);
        foreach (var fragment in expected)
        {
            Assert.Contains(fragment, error.Message);
        }
        // Fine is valid by itself, so a root count of 0 shows that one bad object cancels the
        // whole load.
        Assert.Equal(0, SceneManager.GetActiveScene().RootCount);
        // A frame is run so that a leftover object would get its chance to wake and be counted.
        Runtime.Step(1);
        Assert.Equal(0, Marker.Awakes);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("localization/../../secret")]
    [InlineData("/etc/hostname")]
    [InlineData("C:/Windows/win")]
    [InlineData("localization\\English")]
    [InlineData("")]
    public void PathsOutOfTheDataDirectoryAreRefused(string path)
    {
        // The file lies just outside the content folder and does exist, so a null for "../secret"
        // means the path was refused and not that nothing was found.
        Assert.True(File.Exists(Path.Combine(Fixtures, "secret.txt")));

        Assert.Null(Resources.LoadText(path));

        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Message.Contains($"'{path}'") && l.Message.Contains("not allowed"));
        // Taken from the scenes folder this path leads back to the existing Fixture scene, so
        // false means that the ".." itself is refused.
        Assert.False(new SceneFileSource().Exists("../scenes/Fixture"));
    }

    [Fact]
    public void LoadedAssetsAreSharedUntilTheEngineResets()
    {
        var text = Resources.LoadText("localization/English")!;
        Assert.Equal(("English", "MENU_PLAY=Play\nMENU_QUIT=Quit\n"), (text.Name, text.Text));
        Assert.Same(text, Resources.LoadText("localization/English"));
        var template = Resources.Load<GameObject>("prefabs/soldier")!;
        Assert.Same(template, Resources.Load<GameObject>("prefabs/soldier"));
        // Asking for a component type gives the component on the same shared template, not on a
        // second copy.
        Assert.Same(template.GetComponent<Marker>(), Resources.Load<Marker>("prefabs/soldier"));

        var copy = EngineObject.Instantiate(template);
        // Instantiate redirects references inside the copied tree, so the copy's root Marker
        // points at the copy's Gun and not at the template's.
        Assert.Same(copy.Transform.Find("Gun")!.GetComponent<Marker>(), copy.GetComponent<Marker>()!.next);
        Assert.True(copy.GetComponent<Marker>()!.Awoken);

        // A missing asset gives null and a log entry that names the path; it does not throw.
        Assert.Null(Resources.LoadText("localization/Klingon"));
        Assert.Contains(Warnings, w => w.Contains("'localization/Klingon'"));

        Runtime.Reset();
        // The test still holds both references, so it can see that the reset marked the loaded
        // assets destroyed.
        Assert.True(text.IsDestroyed);
        Assert.True(template.IsDestroyed);
        Assert.NotSame(text, Resources.LoadText("localization/English"));
    }

    /// <summary>
    /// Six digits leave alpha at 1 and eight take it from the last pair. Every channel is its byte
    /// over 255, so 0x80 is expected as exactly 128/255, and letter case does not matter.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#00000080", 0f, 0f, 0f, 128 / 255f)]
    [InlineData("#ffFFff", 1f, 1f, 1f, 1f)]
    public void HexColoursParse(string text, float r, float g, float b, float a) =>
        Assert.Equal((r, g, b, a), ValueConverters.ParseHexColor(text));

    /// <summary>
    /// The cases are too few digits, no hash sign, letters outside A to F, seven digits, and a
    /// space within text of the right length, which a number parser that skips white space would
    /// let through.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("FF8000")]
    [InlineData("#GG8000")]
    [InlineData("#FF80001")]
    [InlineData("# FF800")]
    public void MalformedHexColoursAreRefused(string text) =>
        Assert.Throws<FormatException>(() => ValueConverters.ParseHexColor(text));

    [Fact]
    public void SceneFilesLoadAsScenesAndABrokenOneFailsWithoutStoppingTheFrame()
    {
        // Scene names are found through registered sources, so this has to come before the lookups
        // below.
        SceneManager.AddSource(new SceneFileSource());
        Assert.True(SceneManager.SceneExists("Fixture"));
        Assert.False(SceneManager.SceneExists("Missing"));

        SceneData.Validate(Path.Combine(Resources.DataDirectory, "scenes", "Fixture.scene.json"));
        // Validation reads the file without adding a root or waking a component, which keeps the
        // wake count below exact.
        Assert.Equal((0, 0), (SceneManager.GetActiveScene().RootCount, Marker.Awakes));
        Assert.Throws<SceneDataException>(() => SceneData.Validate(Path.Combine(Resources.DataDirectory, "scenes", "Broken.scene.json")));

        // Takes effect within the call, so the objects can be looked up at once; LoadScene below
        // is followed by a step before its result is checked.
        SceneManager.LoadSceneNow("Fixture");
        Assert.Equal("Fixture", SceneManager.ActiveSceneName);
        var lookout = GameObject.Find("Lookout")!.GetComponent<Marker>()!;
        Assert.Same(GameObject.Find("Patrol/Gun")!.GetComponent<Marker>(), lookout.next);
        Assert.Equal(4, Marker.Awakes);

        SceneManager.LoadScene("Broken");
        Runtime.Step(1);
        // The broken scene still becomes the active one, but empty, and its error reaches the log
        // instead of escaping from Runtime.Step.
        Assert.Equal(("Broken", 0), (SceneManager.ActiveSceneName, SceneManager.GetActiveScene().RootCount));
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Message.Contains("Broken.scene.json: object 'Lookout', component Marker, field 'id'"));
    }
}

public sealed class Tinted : Behaviour
{
    public Color Tint;
    public AudioClip? Sound;
}

public class BuiltInContentTests : EngineTest
{
    public BuiltInContentTests() => TypeRegistry.RegisterAssembly(typeof(Tinted).Assembly);

    /// <summary>
    /// The json argument is pasted in as it stands, so the text cases carry their own quotes. An
    /// array of three numbers leaves alpha at 1.
    /// </summary>
    [Theory]
    [InlineData("\"#FF000080\"", 1f, 0f, 0f, 0.5f)]
    [InlineData("[0, 0.5, 1]", 0f, 0.5f, 1f, 1f)]
    [InlineData("\"white\"", 1f, 1f, 1f, 1f)]
    public void ColoursReadFromSceneData(string json, float r, float g, float b, float a)
    {
        var roots = SceneData.LoadInto($$"""{ "objects": [ { "name": "T", "components": [ { "type": "Tinted", "Tint": {{json}} } ] } ] }""", "tint.scene.json");
        var tint = roots[0].GetComponent<Tinted>()!.Tint;
        // The channel differences are summed and must stay under 0.01, because 0x80 is 128/255,
        // about 0.502, and not exactly the 0.5 expected.
        Assert.Equal(new Color(r, g, b, a), tint, (x, y) => MathF.Abs(x.R - y.R) + MathF.Abs(x.G - y.G) + MathF.Abs(x.B - y.B) + MathF.Abs(x.A - y.A) < 0.01f);
    }

    [Fact]
    public void ABadColourNamesTheField()
    {
        var e = Assert.Throws<SceneDataException>(() => SceneData.LoadInto("""{ "objects": [ { "name": "T", "components": [ { "type": "Tinted", "Tint": "#zz" } ] } ] }""", "tint.scene.json"));
        Assert.Contains("'Tint'", e.Message, StringComparison.Ordinal);
    }
}
