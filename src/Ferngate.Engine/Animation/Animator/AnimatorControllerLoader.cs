/*
 * Turns JSON text into an AnimatorController that is ready to run. Load reads a file and passes
 * its text to Parse, which hands the root element to a Reader; the Reader walks down through
 * parameters, layers, states, blend trees and transitions. Each step carries the element together
 * with its field path, so an error can say where it happened. The Reader checks shape and value
 * types but stores state and parameter names as plain text. Parse then calls Prepare on the
 * finished controller to turn those names into indices, so a transition may name a state that is
 * listed after it.
 */
using System.Globalization;
using System.Text.Json;

namespace Ferngate.Engine;

/// <summary>
/// Reads animator controllers in the JSON format of <c>data/animators/FORMAT.md</c>. Errors are
/// <see cref="AnimationFormatException"/>s naming the file and the field path (and the line for syntax errors).
/// </summary>
public static class AnimatorControllerLoader
{
    /// <summary>
    /// Lets hand-edited files hold comments and trailing commas, which strict JSON rejects.
    /// Comments are dropped while parsing, so the Reader never meets them.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Loads a controller file. Clips are named by resource path ("humanoid/walk"); <paramref name="resolveClip"/>
    /// finds them (the resources layer passes its own), by default from the <c>clips</c> folder beside the
    /// <c>animators</c> folder the file sits in.
    /// </summary>
    public static AnimatorController Load(string fullPath, string resourcePath, Func<string, AnimationClip?>? resolveClip = null)
    {
        string text;
        // Only I/O and permission failures become format errors here; other exceptions, such as
        // one for a malformed path, reach the caller unchanged.
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnimationFormatException(fullPath, 0, "file", $"cannot be read ({e.Message})");
        }
        // The default resolver is built anew for each call, so its clip cache is shared within one
        // controller but not between two loads. A caller that wants sharing across controllers
        // passes its own resolver.
        return Parse(text, fullPath, resolveClip ?? DefaultResolver(fullPath), resourcePath);
    }

    /// <summary>
    /// Here source is only a label for error messages and the last resort for the controller's
    /// name; it is not opened. The resolver may return null for an unknown clip, which the Reader
    /// reports as an error at the field that named it.
    /// </summary>
    public static AnimatorController Parse(string json, string source, Func<string, AnimationClip?> resolveClip, string resourcePath = "")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero and may be null. A fault on the first line gives 0 + 1 =
            // 1, and a missing number gives -1 + 1 = 0, the value the other errors here use when
            // they have no line.
            throw new AnimationFormatException(source, (int)(e.LineNumber ?? -1) + 1, "json", e.Message);
        }
        // Elements can't be read once the document is disposed, so the Reader must finish inside
        // this block. The controller outlives it because it holds only copied strings, numbers and
        // flags, never a JsonElement.
        using (doc)
        {
            var reader = new Reader(source, resolveClip);
            var controller = reader.Controller(doc.RootElement, resourcePath);
            // Resolving names now makes an unknown state or parameter fail at load instead of when
            // an animator first binds. Prepare knows no field paths, so its message goes under the
            // general field "controller". After it succeeds, further Prepare calls return at once,
            // and later edits to the controller are not resolved.
            try
            {
                controller.Prepare();
            }
            catch (InvalidOperationException e)
            {
                throw new AnimationFormatException(source, 0, "controller", e.Message);
            }
            return controller;
        }
    }

    /// <summary>Finds "a/b" as <c>…/clips/a/b.clip</c> next to the animators folder of <paramref name="controllerPath"/>.</summary>
    public static Func<string, AnimationClip?> DefaultResolver(string controllerPath)
    {
        // The path is made absolute first so that the walk up below can see every parent folder,
        // even when the caller gave a bare file name.
        var dir = Path.GetDirectoryName(Path.GetFullPath(controllerPath)) ?? ".";
        var probe = dir;
        // Climbs to the nearest folder named animators, in any letter case. For
        // /data/animators/npc/guard.json it goes from npc to animators and stops, which gives
        // /data/clips as the clip root. With no such folder, probe ends as null above the root and
        // clips is looked for beside the file itself.
        while (probe is not null && !string.Equals(Path.GetFileName(probe), "animators", StringComparison.OrdinalIgnoreCase))
        {
            probe = Path.GetDirectoryName(probe);
        }
        var clipsRoot = Path.Combine(probe is null ? dir : Path.GetDirectoryName(probe) ?? dir, "clips");
        // Two states that name the same path get the same clip object, and the file is loaded
        // once. The cache lives as long as the returned function, and its keys are case-sensitive
        // whatever the file system does.
        var cache = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        return path =>
        {
            if (cache.TryGetValue(path, out var clip))
            {
                return clip;
            }
            var file = Path.Combine(clipsRoot, path + ".clip");
            // A miss is not cached, so a clip file that appears later can still be found through
            // the same function.
            if (!File.Exists(file))
            {
                return null;
            }
            clip = AnimationClipLoader.Load(file, path);
            cache[path] = clip;
            return clip;
        };
    }

    /// <summary>
    /// One Reader serves one parse. The two captured values are its whole state, and the methods
    /// pass everything else as arguments.
    /// </summary>
    private sealed class Reader(string source, Func<string, AnimationClip?> resolveClip)
    {
        public AnimatorController Controller(JsonElement root, string resourcePath)
        {
            Keys(root, "", "name", "parameters", "layers");
            var name = Str(root, "", "name", DefaultName(resourcePath, source));
            var c = new AnimatorController(name) { ResourcePath = resourcePath };
            var parameters = Arr(root, "", "parameters", required: false);
            for (var i = 0; i < parameters.Count; i++)
            {
                c.Parameters.Add(Parameter(parameters[i], $"parameters[{i}]"));
            }
            // The key must be present, but an empty array passes here; Prepare is what rejects a
            // controller without layers, and likewise a layer without states.
            var layers = Arr(root, "", "layers", required: true);
            for (var i = 0; i < layers.Count; i++)
            {
                c.Layers.Add(Layer(layers[i], $"layers[{i}]", i));
            }
            return c;
        }

        private AnimatorControllerParameter Parameter(JsonElement e, string path)
        {
            Keys(e, path, "name", "type", "default");
            // A null fallback makes the field required, so a parameter without a name or a type is
            // an error.
            var p = new AnimatorControllerParameter { Name = Str(e, path, "name", null) };
            var type = Str(e, path, "type", null);
            p.Type = type.ToLowerInvariant() switch
            {
                "float" => AnimatorControllerParameterType.Float,
                "int" => AnimatorControllerParameterType.Int,
                "bool" => AnimatorControllerParameterType.Bool,
                "trigger" => AnimatorControllerParameterType.Trigger,
                _ => throw Error($"{path}.type", $"'{type}' is not float, int, bool or trigger"),
            };
            // Without this key the defaults stay at 0 or false. The key is read only after the
            // type, because the type decides which kind of JSON value is accepted.
            if (e.TryGetProperty("default", out var d))
            {
                switch (p.Type)
                {
                    case AnimatorControllerParameterType.Float:
                        p.DefaultFloat = Num(d, $"{path}.default");
                        break;
                    case AnimatorControllerParameterType.Int:
                        // The number is read as a float and cut towards zero, so 2.9 is stored as
                        // 2.
                        p.DefaultInt = (int)Num(d, $"{path}.default");
                        break;
                    default:
                        p.DefaultBool = Bool(d, $"{path}.default");
                        break;
                }
            }
            return p;
        }

        private AnimatorControllerLayer Layer(JsonElement e, string path, int index)
        {
            Keys(e, path, "name", "weight", "blending", "mask", "ikPass", "defaultState", "states", "anyState");
            // The first layer differs from the rest: its weight is fixed at 1 without reading the
            // key, and its IK pass is on unless turned off. Later layers start at weight 0, so
            // they need a weight in the file or a SetLayerWeight call to count. An empty default
            // state makes Prepare choose the first state.
            var layer = new AnimatorControllerLayer
            {
                Name = Str(e, path, "name", index == 0 ? "Base Layer" : $"Layer {index}"),
                DefaultWeight = index == 0 ? 1f : OptNum(e, path, "weight", 0f),
                IKPass = OptBool(e, path, "ikPass", index == 0),
                DefaultState = Str(e, path, "defaultState", ""),
            };
            var blending = Str(e, path, "blending", "override");
            layer.Blending = blending.ToLowerInvariant() switch
            {
                "override" => AnimatorLayerBlendingMode.Override,
                "additive" => AnimatorLayerBlendingMode.Additive,
                _ => throw Error($"{path}.blending", $"'{blending}' is not override or additive"),
            };
            var mask = Arr(e, path, "mask", required: false);
            for (var i = 0; i < mask.Count; i++)
            {
                layer.Mask.Add(StrValue(mask[i], $"{path}.mask[{i}]"));
            }
            var states = Arr(e, path, "states", required: true);
            for (var i = 0; i < states.Count; i++)
            {
                layer.States.Add(State(states[i], $"{path}.states[{i}]"));
            }
            var any = Arr(e, path, "anyState", required: false);
            for (var i = 0; i < any.Count; i++)
            {
                layer.AnyStateTransitions.Add(Transition(any[i], $"{path}.anyState[{i}]"));
            }
            return layer;
        }

        private AnimatorState State(JsonElement e, string path)
        {
            Keys(e, path, "name", "tag", "clip", "blend", "speed", "speedParameter", "loop", "behaviours", "transitions");
            var s = new AnimatorState
            {
                Name = Str(e, path, "name", null),
                Tag = Str(e, path, "tag", ""),
                Speed = OptNum(e, path, "speed", 1f),
                SpeedParameter = Str(e, path, "speedParameter", ""),
            };
            // Loop stays null when the key is absent, which is not the same as false: Prepare then
            // takes looping from the state's clip, or from the first clip in its blend tree.
            if (e.TryGetProperty("loop", out var loop))
            {
                s.Loop = Bool(loop, $"{path}.loop");
            }
            var hasClip = e.TryGetProperty("clip", out var clip);
            var hasBlend = e.TryGetProperty("blend", out var blend);
            // Both motions together are refused, but having neither is allowed. Such a state has
            // no clip, and Prepare marks it as not looping unless the file says otherwise.
            if (hasClip && hasBlend)
            {
                throw Error(path, "has both a clip and a blend tree");
            }
            if (hasClip)
            {
                s.Clip = Clip(clip, $"{path}.clip");
            }
            else if (hasBlend)
            {
                s.BlendTree = Blend(blend, $"{path}.blend");
            }
            var behaviours = Arr(e, path, "behaviours", required: false);
            for (var i = 0; i < behaviours.Count; i++)
            {
                s.Behaviours.Add(Behaviour(behaviours[i], $"{path}.behaviours[{i}]"));
            }
            var transitions = Arr(e, path, "transitions", required: false);
            for (var i = 0; i < transitions.Count; i++)
            {
                s.Transitions.Add(Transition(transitions[i], $"{path}.transitions[{i}]"));
            }
            return s;
        }

        private BlendTree Blend(JsonElement e, string path)
        {
            Keys(e, path, "type", "parameter", "parameters", "motions");
            var type = Str(e, path, "type", "1d");
            var tree = new BlendTree
            {
                Type = type.ToLowerInvariant() switch
                {
                    "1d" => BlendTreeType.Simple1D,
                    "2d" => BlendTreeType.Freeform2D,
                    _ => throw Error($"{path}.type", $"'{type}' is not 1d or 2d"),
                },
            };
            // A 1d tree names its input in "parameter", a 2d tree in the two-element array
            // "parameters". Prepare later checks that the names are declared.
            if (tree.Type == BlendTreeType.Simple1D)
            {
                tree.ParameterX = Str(e, path, "parameter", null);
            }
            else
            {
                var ps = Arr(e, path, "parameters", required: true);
                if (ps.Count != 2)
                {
                    throw Error($"{path}.parameters", "a 2d blend tree needs two parameters (x, y)");
                }
                tree.ParameterX = StrValue(ps[0], $"{path}.parameters[0]");
                tree.ParameterY = StrValue(ps[1], $"{path}.parameters[1]");
            }
            var motions = Arr(e, path, "motions", required: true);
            if (motions.Count == 0)
            {
                throw Error($"{path}.motions", "is empty");
            }
            // A 1d tree may list its motions in any order, because Prepare sorts them by
            // threshold: 5, 0, 2 becomes 0, 2, 5. The order in the file is kept for 2d trees.
            for (var i = 0; i < motions.Count; i++)
            {
                var m = motions[i];
                var mp = $"{path}.motions[{i}]";
                Keys(m, mp, "clip", "threshold", "position", "timeScale");
                var child = new BlendTreeChild
                {
                    Clip = Clip(Req(m, mp, "clip"), $"{mp}.clip"),
                    TimeScale = OptNum(m, mp, "timeScale", 1f),
                };
                if (tree.Type == BlendTreeType.Simple1D)
                {
                    child.Threshold = Num(Req(m, mp, "threshold"), $"{mp}.threshold");
                }
                else
                {
                    var pos = Arr(m, mp, "position", required: true);
                    if (pos.Count != 2)
                    {
                        throw Error($"{mp}.position", "needs two numbers [x, y]");
                    }
                    child.PositionX = Num(pos[0], $"{mp}.position[0]");
                    child.PositionY = Num(pos[1], $"{mp}.position[1]");
                }
                tree.Children.Add(child);
            }
            return tree;
        }

        private StateBehaviourDefinition Behaviour(JsonElement e, string path)
        {
            Keys(e, path, "type", "fields");
            var typeName = Str(e, path, "type", null);
            // When the type can't be resolved, the text in problem becomes the error message.
            var type = AnimationTypes.Resolve(typeName, out var problem) ?? throw Error($"{path}.type", problem);
            var def = new StateBehaviourDefinition(type);
            if (e.TryGetProperty("fields", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object)
                {
                    throw Error($"{path}.fields", "must be an object of field names and values");
                }
                foreach (var f in fields.EnumerateObject())
                {
                    var fp = $"{path}.fields.{f.Name}";
                    // Uses the same lookup as StateBehaviourDefinition.Create, which silently
                    // skips a name it can't find. Checking here turns a mistyped field into a load
                    // error. The field's declared type then decides how the value is converted.
                    var info = StateBehaviourDefinition.FindField(type, f.Name) ?? throw Error(fp, $"{type.Name} has no data field '{f.Name}'");
                    def.Fields[f.Name] = FieldValue(f.Value, info.FieldType, fp);
                }
            }
            return def;
        }

        /// <summary>
        /// Produces a boxed value of the field's own type, since Create sets it by reflection and
        /// reflection does not narrow, for example, a double to a float. Null is accepted for
        /// strings only.
        /// </summary>
        private object? FieldValue(JsonElement v, Type type, string path)
        {
            if (type == typeof(string))
            {
                return v.ValueKind == JsonValueKind.Null ? null : StrValue(v, path);
            }
            if (type == typeof(bool))
            {
                return Bool(v, path);
            }
            if (type == typeof(int))
            {
                return (int)Num(v, path);
            }
            if (type == typeof(float))
            {
                return Num(v, path);
            }
            if (type == typeof(double))
            {
                return (double)Num(v, path);
            }
            if (type.IsEnum)
            {
                // Enum names must match in letter case, unlike the words for parameter type,
                // blending, blend type and interruption, which are lowered before they are
                // compared.
                var s = StrValue(v, path);
                return Enum.TryParse(type, s, ignoreCase: false, out var value) ? value : throw Error(path, $"'{s}' is not a {type.Name} value");
            }
            // Adding a field type means adding a branch above. Until then it is refused at load,
            // before any instance is created.
            throw Error(path, $"fields of type {type.Name} cannot be set from animator data");
        }

        private AnimatorStateTransition Transition(JsonElement e, string path)
        {
            Keys(e, path, "to", "when", "exitTime", "duration", "fixedDuration", "offset", "interruption", "canTransitionToSelf");
            var t = new AnimatorStateTransition
            {
                DestinationState = Str(e, path, "to", null),
                Duration = OptNum(e, path, "duration", 0.25f),
                HasFixedDuration = OptBool(e, path, "fixedDuration", false),
                Offset = OptNum(e, path, "offset", 0f),
                CanTransitionToSelf = OptBool(e, path, "canTransitionToSelf", false),
            };
            // The presence of the key turns the exit time on, so an exitTime of 0 still counts.
            // Prepare rejects a transition that has neither this key nor a condition.
            if (e.TryGetProperty("exitTime", out var exit))
            {
                t.HasExitTime = true;
                t.ExitTime = Num(exit, $"{path}.exitTime");
            }
            var interruption = Str(e, path, "interruption", "none");
            t.InterruptionSource = interruption.ToLowerInvariant() switch
            {
                "none" => TransitionInterruptionSource.None,
                "source" => TransitionInterruptionSource.Source,
                "destination" => TransitionInterruptionSource.Destination,
                _ => throw Error($"{path}.interruption", $"'{interruption}' is not none, source or destination"),
            };
            var when = Arr(e, path, "when", required: false);
            for (var i = 0; i < when.Count; i++)
            {
                t.Conditions.Add(Condition(StrValue(when[i], $"{path}.when[{i}]"), $"{path}.when[{i}]"));
            }
            return t;
        }

        /// <summary>
        /// Parses one test. "Grounded" becomes If, "!Grounded" becomes IfNot on Grounded, and
        /// "Speed &gt; 0.5" becomes Greater with threshold 0.5.
        /// </summary>
        private AnimatorCondition Condition(string text, string path)
        {
            // Spaces separate the parts, and runs of them count as one. "Speed>0.5" is therefore a
            // single part, read as a bool parameter of that name, which Prepare rejects if it is
            // not declared. Empty text gives no parts and fails the count check below.
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 1)
            {
                var not = parts[0].StartsWith('!');
                return new AnimatorCondition { Parameter = not ? parts[0][1..] : parts[0], Mode = not ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If };
            }
            if (parts.Length != 3)
            {
                throw Error(path, $"'{text}' is not 'Name', '!Name' or 'Name OP VALUE' (OP one of > < == !=)");
            }
            // Only the spelling is checked here. Prepare checks the operator against the
            // parameter's type: > and < take floats and ints, == and != only ints.
            var mode = parts[1] switch
            {
                ">" => AnimatorConditionMode.Greater,
                "<" => AnimatorConditionMode.Less,
                "==" => AnimatorConditionMode.Equals,
                "!=" => AnimatorConditionMode.NotEqual,
                _ => throw Error(path, $"'{parts[1]}' is not one of > < == !="),
            };
            // The invariant culture makes "0.5" read the same on machines whose decimal separator
            // is a comma.
            if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var threshold))
            {
                throw Error(path, $"'{parts[2]}' is not a number");
            }
            return new AnimatorCondition { Parameter = parts[0], Mode = mode, Threshold = threshold };
        }

        private AnimationClip Clip(JsonElement e, string path)
        {
            var name = StrValue(e, path);
            AnimationClip? clip;
            // A format error inside the clip file is wrapped so that the report points at the
            // field in the controller that named the clip, with the clip's own message kept
            // inside.
            try
            {
                clip = resolveClip(name);
            }
            catch (AnimationFormatException ex)
            {
                throw Error(path, $"clip '{name}' is bad: {ex.Message}");
            }
            return clip ?? throw Error(path, $"clip '{name}' not found");
        }

        /// <summary>
        /// Must run before any other read of an object. It proves that the element is an object,
        /// without which TryGetProperty throws an exception that has no field path. It also refuses
        /// unknown keys, compared with exact case, so "exittime" is an error rather than an ignored
        /// setting. A new field has to be added to its caller's list as well.
        /// </summary>
        private void Keys(JsonElement e, string path, params ReadOnlySpan<string> allowed)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Error(path.Length == 0 ? "(root)" : path, "must be an object");
            }
            foreach (var p in e.EnumerateObject())
            {
                var known = false;
                foreach (var a in allowed)
                {
                    known |= a == p.Name;
                }
                if (!known)
                {
                    throw Error(Join(path, p.Name), $"unknown field (expected one of {string.Join(", ", allowed.ToArray())})");
                }
            }
        }

        /// <summary>
        /// Leaves out the dot at the root: "layers" stays "layers", while "layers[0]" and "states"
        /// give "layers[0].states".
        /// </summary>
        private static string Join(string path, string key) => path.Length == 0 ? key : $"{path}.{key}";

        /// <summary>
        /// A key whose value is JSON null counts as present; the reader of the value then rejects
        /// it by kind.
        /// </summary>
        private JsonElement Req(JsonElement e, string path, string key) =>
            e.TryGetProperty(key, out var v) ? v : throw Error(Join(path, key), "is missing");

        /// <summary>
        /// A missing optional array comes back as an empty list, so callers loop over it without a
        /// null check. A value of another kind is an error even when the array is optional.
        /// </summary>
        private List<JsonElement> Arr(JsonElement e, string path, string key, bool required)
        {
            if (!e.TryGetProperty(key, out var v))
            {
                return required ? throw Error(Join(path, key), "is missing") : [];
            }
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw Error(Join(path, key), "must be an array");
            }
            return [.. v.EnumerateArray()];
        }

        /// <summary>
        /// The fallback covers only a missing key. A null fallback means the key is required, while
        /// an empty one means it is optional; a value that is present but not a string always
        /// fails.
        /// </summary>
        private string Str(JsonElement e, string path, string key, string? fallback)
        {
            if (!e.TryGetProperty(key, out var v))
            {
                return fallback ?? throw Error(Join(path, key), "is missing");
            }
            return StrValue(v, Join(path, key));
        }

        private string StrValue(JsonElement v, string path) =>
            v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(path, "must be a string");

        private float OptNum(JsonElement e, string path, string key, float fallback) =>
            e.TryGetProperty(key, out var v) ? Num(v, Join(path, key)) : fallback;

        private bool OptBool(JsonElement e, string path, string key, bool fallback) =>
            e.TryGetProperty(key, out var v) ? Bool(v, Join(path, key)) : fallback;

        /// <summary>
        /// The kind is tested first because GetSingle throws on anything but a number. The finite
        /// test refuses values too large for a float, such as 1e40, which would otherwise be read
        /// as infinity.
        /// </summary>
        private float Num(JsonElement v, string path) =>
            v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw Error(path, "must be a number");

        private bool Bool(JsonElement v, string path) => v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(path, "must be true or false"),
        };

        private AnimationFormatException Error(string field, string problem) => new(source, 0, field, problem);

        private static string DefaultName(string resourcePath, string source)
        {
            // A resource path is kept whole, folders included, while a source path is cut to its
            // file name: "npc/guard" stays as it is, and /data/animators/guard.json gives "guard"
            // once the five characters of ".json" are removed.
            var name = resourcePath.Length > 0 ? resourcePath : Path.GetFileName(source);
            return name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? name[..^5] : name;
        }
    }
}
