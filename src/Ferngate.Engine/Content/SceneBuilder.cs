/*
 * Turns the parsed JSON of one scene or prefab file into objects through Build, which first has
 * Create walk the node tree depth first. Create makes each object and applies its settings at
 * once, but queues component fields in pending, which SetFields works through after the whole tree
 * exists. Converters that meet an object path come back through ConvertContext to
 * ResolveReference, which searches roots and so needs Create to have finished. The lists pending
 * and filled are not cleared, so a builder serves a single Build call.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Ferngate.Engine;

/// <summary>
/// Builds the objects of one data file into a scene, in three passes: create every object and component
/// (prefab instances are copied from their templates, with their overrides), then set every field (so
/// references may point forwards), then tell the filled components. A failure destroys what was built.
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>
    /// "name" passes the key check but has no case in ApplySettings: Create and ApplyOverrides
    /// handle it, because error paths depend on it.
    /// </summary>
    private static readonly string[] SettingKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale"];
    private static readonly string[] ObjectKeys = [.. SettingKeys, "components", "children"];
    /// <summary>
    /// "overrides" is known just for instances, so on a node without "prefab" it is refused as an
    /// unknown key.
    /// </summary>
    private static readonly string[] InstanceKeys = [.. ObjectKeys, "prefab", "overrides"];
    /// <summary>
    /// No "children" here: an override changes objects the instance already has and cannot add new
    /// ones.
    /// </summary>
    private static readonly string[] OverrideKeys = [.. SettingKeys, "components"];

    private readonly string file;
    private readonly Scene scene;
    private readonly bool isPrefab;
    /// <summary>
    /// A root enters this list before its settings, components and children are handled, so a
    /// failure further down still finds it in DestroyBuilt. Build returns this same list.
    /// </summary>
    private readonly List<GameObject> roots = [];
    /// <summary>
    /// ListForm is true for an entry of a "components" list, where "type" names the component, and
    /// false for an override, where each key is a field. The elements read from the caller's
    /// JsonDocument, which must not be disposed before Build returns.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, bool ListForm)> pending = [];
    /// <summary>
    /// Components due an OnAfterDeserialize call, prefab copies included even when nothing
    /// overrides them. ApplyOverrides adds nothing here, since a component it finds on a copied
    /// object was listed when the copy was made.
    /// </summary>
    private readonly List<Component> filled = [];

    public SceneBuilder(string file, Scene scene, bool isPrefab)
    {
        this.file = file;
        this.scene = scene;
        this.isPrefab = isPrefab;
    }

    /// <summary>The root objects; on failure nothing is left and a <see cref="SceneDataException"/> is thrown.</summary>
    public List<GameObject> Build(JsonElement document, bool afterDeserialize)
    {
        try
        {
            var objects = Objects(document);
            var index = 0;
            foreach (var node in objects.EnumerateArray())
            {
                Create(node, null, index++);
            }
            // Queue order decides which value stays: Create queues a node's own components, then
            // its children's, then its overrides, so an override wins over an earlier entry for
            // the same field.
            foreach (var (component, fields, listForm) in pending)
            {
                SetFields(component, fields, listForm);
            }
            // The hooks wait until the last field of the last component is set, so a hook that
            // follows a reference finds the other component's data filled in.
            if (afterDeserialize)
            {
                foreach (var component in filled)
                {
                    AfterDeserialize(component);
                }
            }
            return roots;
        }
        catch (SceneDataException)
        {
            // This exception already names its place in the file, so it goes on unchanged;
            // wrapping it as below would lose the object and field.
            DestroyBuilt();
            throw;
        }
        catch (Exception e)
        {
            DestroyBuilt();
            throw new SceneDataException(file, null, null, null, $"{e.GetType().Name}: {e.Message}", e);
        }
    }

    private void DestroyBuilt()
    {
        foreach (var root in roots)
        {
            Lifecycle.DestroyNow(root);
        }
        roots.Clear();
    }

    private JsonElement Objects(JsonElement document)
    {
        if (document.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, null, null, null, "expected { \"objects\": [ ... ] }");
        }
        // Stays null when the document has no "objects" key, which the pattern below rejects
        // together with a value that is not a list. If the key is repeated, the last one counts.
        JsonElement? objects = null;
        foreach (var p in document.EnumerateObject())
        {
            if (p.Name != "objects")
            {
                throw new SceneDataException(file, null, null, p.Name, "unknown key (known: objects)");
            }
            objects = p.Value;
        }
        if (objects is not { ValueKind: JsonValueKind.Array } list)
        {
            throw new SceneDataException(file, null, null, "objects", "expected a list of objects");
        }
        // An empty list is valid for a scene and gives no roots, but a prefab with 0 or 2 roots is
        // refused.
        if (isPrefab && list.GetArrayLength() != 1)
        {
            throw new SceneDataException(file, null, null, "objects", $"a prefab holds exactly one root object, not {list.GetArrayLength()}");
        }
        return list;
    }

    /// <summary>
    /// Name and prefab are read before the object exists because they decide how it is made; the
    /// remaining keys are checked and applied once it has its place in the tree.
    /// </summary>
    private GameObject Create(JsonElement node, GameObject? parent, int index)
    {
        var slot = parent is null ? $"objects[{index}]" : $"children[{index}]";
        // Until the object exists, errors are placed at its parent and slot: a bad third child of
        // "Camp" is reported at "Camp", field "children[2]".
        var where = new ConvertContext(file, parent?.Transform.Path, null, slot, parent, this);
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw where.Expected("an object", node);
        }
        string? name = null;
        if (node.TryGetProperty("name", out var nameValue))
        {
            name = nameValue.ValueKind == JsonValueKind.String ? nameValue.GetString() : throw where.Nested(".name").Expected("a string", nameValue);
        }
        // The key's presence alone makes the node an instance; a null or numeric value is then
        // refused in Instantiate rather than taken as a plain object.
        var isInstance = node.TryGetProperty("prefab", out var prefabValue);
        GameObject go;
        if (isInstance)
        {
            // Works out the path the instance will have, so that a prefab that fails to load is
            // reported under its own name: parent "Camp" and name "Guard" give "Camp/Guard".
            // Without a name the slot has to do.
            var instancePath = name is null ? null : parent is null ? name : $"{parent.Transform.Path}/{name}";
            var prefabCtx = instancePath is null ? where.Nested(".prefab") : new ConvertContext(file, instancePath, null, "prefab", parent, this);
            go = Instantiate(prefabValue, prefabCtx);
            go.Name = name ?? go.Name;
        }
        else
        {
            go = new GameObject(name ?? (isPrefab && parent is null ? PrefabName() : "GameObject"), scene);
        }
        if (parent is null)
        {
            roots.Add(go);
        }
        else
        {
            // Parenting comes before the path is read and the settings are applied, so the path
            // includes the parent. With worldPositionStays false, a copied prefab keeps its local
            // position, now relative to this parent.
            go.Transform.SetParentRaw(parent.Transform, worldPositionStays: false);
        }
        var path = go.Transform.Path;
        CheckKeys(node, isInstance ? InstanceKeys : ObjectKeys, path);
        ApplySettings(go, node, path);
        if (node.TryGetProperty("components", out var components))
        {
            AddComponents(go, components, path);
        }
        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new ConvertContext(file, path, null, "children", go, this).Expected("a list of objects", children);
            }
            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                Create(child, go, i++);
            }
        }
        // Overrides come last so that their paths can also reach children and components added by
        // this node. Their settings take effect at once, so a "position" under "." replaces the
        // one on the node itself.
        if (node.TryGetProperty("overrides", out var overrides))
        {
            ApplyOverrides(go, overrides, path);
        }
        return go;
    }

    private string PrefabName()
    {
        // "data/prefabs/soldier.prefab.json" gives "soldier"; a file with another ending keeps its
        // full file name.
        var name = Path.GetFileName(file);
        return name.EndsWith(".prefab.json", StringComparison.Ordinal) ? name[..^".prefab.json".Length] : name;
    }

    /// <summary>A copy of the template in this scene, without a batch of its own: overrides land before any hook.</summary>
    private GameObject Instantiate(JsonElement prefabValue, ConvertContext ctx)
    {
        if (prefabValue.ValueKind != JsonValueKind.String)
        {
            throw ctx.Expected("a prefab path such as \"prefabs/soldier\"", prefabValue);
        }
        var path = prefabValue.GetString()!;
        var template = (GameObject?)SceneReferences.LoadAsset(typeof(GameObject), path, ctx)
            ?? throw ctx.Fail($"prefab '{path}' not found (no {path}.prefab.json under '{Resources.DataDirectory}')");
        var map = Cloning.NewMap(template);
        var copy = Cloning.Copy(template, scene, map);
        // After the copy, the map's values are the new objects. Components among them are noted
        // for the later hook; they do not join pending, because their field values come from the
        // template and not from this file.
        foreach (var to in map.Values)
        {
            if (to is Component c and not Transform)
            {
                filled.Add(c);
            }
        }
        return copy;
    }

    private void CheckKeys(JsonElement node, string[] known, string path)
    {
        foreach (var p in node.EnumerateObject())
        {
            // The comparison is case-sensitive, so "Position" is refused instead of being silently
            // ignored.
            if (Array.IndexOf(known, p.Name) < 0)
            {
                throw new SceneDataException(file, path, null, p.Name, $"unknown key (known: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>
    /// Applies settings in file order, so a repeated key ends with its last value. Keys without a
    /// case, such as "components" or "prefab", are skipped because the callers handle them;
    /// CheckKeys must run first, or a misspelt key would pass unnoticed.
    /// </summary>
    private void ApplySettings(GameObject go, JsonElement node, string path)
    {
        foreach (var p in node.EnumerateObject())
        {
            var ctx = new ConvertContext(file, path, null, p.Name, go, this);
            switch (p.Name)
            {
                case "tag":
                    go.Tag = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw ctx.Expected("a tag name", p.Value);
                    break;
                case "layer":
                    go.Layer = Layer(p.Value, ctx);
                    break;
                case "active":
                    go.ActiveSelf = (bool)ValueConverters.Convert(p.Value, typeof(bool), ctx, null)!;
                    break;
                case "position":
                    go.Transform.LocalPosition = (Vector3)ValueConverters.Convert(p.Value, typeof(Vector3), ctx, null)!;
                    break;
                case "rotation":
                    go.Transform.LocalRotation = (Quaternion)ValueConverters.Convert(p.Value, typeof(Quaternion), ctx, null)!;
                    break;
                case "scale":
                    go.Transform.LocalScale = (Vector3)ValueConverters.Convert(p.Value, typeof(Vector3), ctx, null)!;
                    break;
            }
        }
    }

    private static int Layer(JsonElement value, ConvertContext ctx)
    {
        // The cast to uint folds both bounds into one test: -1 becomes 4294967295 and fails, as 32
        // does. A fraction such as 2.5 fails in TryGetInt32, and both end at the error below.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && (uint)number <= 31)
        {
            return number;
        }
        if (value.ValueKind == JsonValueKind.String && LayerMask.NameToLayer(value.GetString()!) is var layer and >= 0)
        {
            return layer;
        }
        throw ctx.Expected("a layer number 0 to 31 or a layer name", value);
    }

    private void AddComponents(GameObject go, JsonElement components, string path)
    {
        if (components.ValueKind != JsonValueKind.Array)
        {
            throw new ConvertContext(file, path, null, "components", go, this).Expected("a list of { \"type\": \"TypeName\", ... }", components);
        }
        var i = 0;
        foreach (var entry in components.EnumerateArray())
        {
            // The index serves error messages, so a bad second entry is reported as
            // "components[1]".
            var ctx = new ConvertContext(file, path, null, $"components[{i++}]", go, this);
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                throw ctx.Expected("{ \"type\": \"TypeName\", ... }", entry);
            }
            var component = go.AddComponent(ComponentType(typeName.GetString()!, ctx));
            filled.Add(component);
            // The whole entry is queued, "type" included; the true flag makes SetFields pass over
            // that key.
            pending.Add((component, entry, true));
        }
    }

    /// <summary>
    /// Serves both new components and overrides, so an override must name a concrete type too: an
    /// abstract base is refused even if the object holds a component derived from it.
    /// </summary>
    private static Type ComponentType(string name, ConvertContext ctx)
    {
        if (!TypeRegistry.TryResolve(name, typeof(Component), out var type, out var problem))
        {
            throw ctx.Fail(problem);
        }
        if (type == typeof(Transform))
        {
            throw ctx.Fail("every object has its Transform; set \"position\", \"rotation\" and \"scale\" on the object");
        }
        return type.IsAbstract ? throw ctx.Fail($"{type.Name} is abstract") : type;
    }

    /// <summary>"overrides": { "Child/Path": { settings, "components": { "TypeName": { fields } } } }; "." is the instance root.</summary>
    private void ApplyOverrides(GameObject instance, JsonElement overrides, string path)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
        {
            throw new ConvertContext(file, path, null, "overrides", instance, this).Expected("an object keyed by child path", overrides);
        }
        foreach (var entry in overrides.EnumerateObject())
        {
            var ctx = new ConvertContext(file, path, null, $"overrides.{entry.Name}", instance, this);
            var target = (entry.Name == "." ? instance.Transform : instance.Transform.Find(entry.Name))?.GameObject
                ?? throw ctx.Fail($"the instance has no object '{entry.Name}'");
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                throw ctx.Expected("an object of settings and components", entry.Value);
            }
            CheckKeys(entry.Value, OverrideKeys, target.Transform.Path);
            if (entry.Value.TryGetProperty("name", out var name))
            {
                // Renaming happens before the path is read, so later errors show the new name. It
                // also affects later entries: once "Gun" is renamed "Rifle", a following "Gun" key
                // no longer finds that object.
                target.Name = name.ValueKind == JsonValueKind.String ? name.GetString()! : throw ctx.Nested(".name").Expected("a string", name);
            }
            var targetPath = target.Transform.Path;
            ApplySettings(target, entry.Value, targetPath);
            if (!entry.Value.TryGetProperty("components", out var components))
            {
                continue;
            }
            var componentsCtx = new ConvertContext(file, targetPath, null, "components", target, this);
            if (components.ValueKind != JsonValueKind.Object)
            {
                throw componentsCtx.Expected("an object keyed by component type", components);
            }
            foreach (var c in components.EnumerateObject())
            {
                var cctx = componentsCtx.Nested("." + c.Name);
                var component = target.GetComponent(ComponentType(c.Name, cctx))
                    ?? throw cctx.Fail($"the object has no {c.Name} to override");
                if (c.Value.ValueKind != JsonValueKind.Object)
                {
                    throw cctx.Expected("an object of fields", c.Value);
                }
                // Queued rather than set here, because the values may refer to objects that Create
                // has not reached yet.
                pending.Add((component, c.Value, false));
            }
        }
    }

    /// <summary>
    /// Sets fields in file order, so a repeated key ends with its last value. An unknown field is
    /// an error that lists the names DataMembers offers.
    /// </summary>
    private void SetFields(Component component, JsonElement fields, bool listForm)
    {
        var owner = component.GameObject;
        var type = component.GetType();
        foreach (var p in fields.EnumerateObject())
        {
            if (listForm && p.Name == "type")
            {
                continue;
            }
            // A field that is itself called "type" cannot sit beside the component's type: it goes in "fields".
            if (listForm && p.Name == "fields" && DataMembers.Find(type, "fields") is null)
            {
                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    throw new ConvertContext(file, owner.Transform.Path, type.Name, p.Name, owner, this).Expected("an object of fields", p.Value);
                }
                // With the flag false, "type" and "fields" are ordinary names inside the nested
                // object: { "type": "Door", "fields": { "type": 2 } } sets 2 on the Door's own
                // "type" member. The nesting therefore goes one level deep.
                SetFields(component, p.Value, listForm: false);
                continue;
            }
            var ctx = new ConvertContext(file, owner.Transform.Path, type.Name, p.Name, owner, this);
            var member = DataMembers.Find(type, p.Name)
                ?? throw ctx.Fail($"{type.Name} has no such field (fields: {ValueConverters.Names(DataMembers.Names(type))})");
            // The converter also receives the field's present value. A member known just as a
            // property has no Field, so null is passed for it. Conversion stays outside the try,
            // so its errors keep their own, more exact place.
            var value = ValueConverters.Convert(p.Value, member.Type, ctx, member.Field?.GetValue(component));
            try
            {
                member.Set(component, value);
            }
            catch (Exception e)
            {
                // Reflection wraps what a property setter throws in a TargetInvocationException
                // with a generic message; the inner message holds the setter's actual reason.
                throw ctx.Fail($"the value was refused: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}");
            }
        }
    }

    private void AfterDeserialize(Component component)
    {
        try
        {
            component.OnAfterDeserialize();
        }
        catch (Exception e)
        {
            // Wrapped here because Build's general catch knows just the file, while this names the
            // object and component whose hook failed.
            throw new SceneDataException(file, component.GameObject.Transform.Path, component.GetType().Name, null,
                $"OnAfterDeserialize failed: {e.GetType().Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// An object of this file by path: "Root/Child" from a root of the file, "." for the owner itself,
    /// "./Child" and "../Sibling" from the owner. First match by name; inactive objects count.
    /// </summary>
    public GameObject? ResolveReference(string path, GameObject? owner)
    {
        if (path == ".")
        {
            return owner;
        }
        var segments = path.Split('/');
        // An empty path, a leading or trailing '/' and a doubled one all leave an empty segment,
        // and resolve to nothing.
        if (Array.IndexOf(segments, "") >= 0)
        {
            return null;
        }
        Transform? current;
        var start = 0;
        if (segments[0] is "." or "..")
        {
            // Here start stays 0, so the loop handles the leading "." or ".." itself: "../Door"
            // goes from the owner to its parent, then to the child "Door". Without an owner the
            // result is null.
            current = owner?.Transform;
        }
        else
        {
            // The first segment is matched against this file's roots and is then used up, so the
            // loop starts at 1. Objects from elsewhere in the scene are not searched.
            current = roots.Find(r => r.Name == segments[0] && !r.IsDestroyed)?.Transform;
            start = 1;
        }
        // Stops at the first step that leads nowhere, such as a missing child or ".." on an object
        // without a parent, and the result is then null.
        for (var i = start; i < segments.Length && current is not null; i++)
        {
            current = segments[i] switch
            {
                "." => current,
                ".." => current.Parent,
                _ => current.Find(segments[i]),
            };
        }
        return current?.GameObject;
    }
}
