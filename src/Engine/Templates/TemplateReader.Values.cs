/*
 * Converts the JSON values of template fields into TemplateValue objects. ReadFields looks up each
 * property in the type's TemplateFieldTable, ReadValue picks a converter by ValueKind, and
 * sequences and nested objects call back into these two. A converter that fails records an error
 * and returns null while its caller carries on, so one read can report several faults. References
 * take two steps: ReadReference queues an empty RefValue in m_Refs, and ResolveReferences fills it
 * in, so it must run after the nodes and their components are in m_Nodes. While fields are read,
 * m_CurrentNode must be the object that owns them, because reference paths are anchored there.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Templates;

internal sealed partial class TemplateReader
{
    /// <summary>A reference waiting for the whole tree to be read.</summary>
    private sealed record PendingRef(RefValue Value, int FromNode, string RefPath, string? ComponentName,
        Type FieldType, string JsonPath);

    /// <summary>
    /// Returns the assignments in file order. A faulty field is reported and left out, so the
    /// result can be shorter than the JSON object; a field the JSON does not mention gets no
    /// assignment.
    /// </summary>
    private FieldAssignment[] ReadFields(Type type, JsonElement fields, string path)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected an object of field values, found {Describe(fields)}");
            return Array.Empty<FieldAssignment>();
        }
        var table = TemplateFieldTable.For(type);
        var result = new List<FieldAssignment>();
        foreach (var property in fields.EnumerateObject())
        {
            var at = JsonPaths.Property(path, property.Name);
            // The lookup is by exact, case-sensitive name: "speed" does not find a field called
            // Speed.
            var field = table.Find(property.Name);
            if (field is null)
            {
                Error(at, table.Explain(property.Name));
                continue;
            }
            var value = ReadValue(property.Value, field.FieldType, at);
            // Null means the error is already recorded. An explicit JSON null arrives as
            // ConstantValue(null) and is kept.
            if (value is not null) result.Add(new FieldAssignment(field, value));
        }
        return result.ToArray();
    }

    /// <summary>Converts a JSON value for a field of <paramref name="type"/>; null after reporting an error.</summary>
    private TemplateValue? ReadValue(JsonElement json, Type type, string path)
    {
        var kind = ValueKinds.Of(type);
        // Tested before the kind, so that arrays, data classes, assets and references accept null
        // as well as strings.
        if (json.ValueKind == JsonValueKind.Null)
        {
            // The null is wrapped because a bare null return means failure to the callers. A
            // string or int? field takes null; a float field reports an error.
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return new ConstantValue(null);
            Error(path, $"null is not a value of {type.Name}");
            return null;
        }
        switch (kind)
        {
            case ValueKind.Plain:
                // For int? the value is read as int: a boxed int can be unboxed to int?, so the
                // field's setter needs no special case.
                var plain = ReadPlain(json, Nullable.GetUnderlyingType(type) ?? type, path);
                return plain is null ? null : new ConstantValue(plain);
            case ValueKind.Shared:
                return ReadAsset(json, type, path);
            case ValueKind.EngineRef:
                return ReadReference(json, type, path);
            case ValueKind.Array:
            case ValueKind.List:
                return ReadSequence(json, type, path);
            case ValueKind.DataClass:
            case ValueKind.DataStruct:
                return ReadData(json, type, path);
            default:
                Error(path, $"templates cannot set values of type {type.Name}");
                return null;
        }
    }

    /// <summary>
    /// Builds one of four value types, chosen by array or list and by whether the items are all
    /// constants.
    /// </summary>
    private TemplateValue? ReadSequence(JsonElement json, Type type, string path)
    {
        if (!ExpectArray(json, path)) return null;
        var elementType = ValueKinds.ElementType(type);
        var items = new TemplateValue[json.GetArrayLength()];
        bool ok = true;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var value = ReadValue(item, elementType, JsonPaths.Index(path, i));
            // The loop goes on after a bad item so that faults in later items are reported too;
            // the null left in the array is never used, because the method returns before reading
            // it.
            if (value is null) ok = false;
            items[i++] = value!;
        }
        if (!ok) return null;

        if (AllConstant(items))
        {
            // Plain items: keep a ready array and give every copy its own clone of it.
            var array = Array.CreateInstance(elementType, items.Length);
            // Copies into an array of the real element type, unwrapping each constant. For [1, 2,
            // 3] in an int[] field this gives an int[3].
            for (int k = 0; k < items.Length; k++) array.SetValue(((ConstantValue)items[k]).Value, k);
            if (type.IsArray) return new ClonedArrayValue(array);
            return (TemplateValue)Activator.CreateInstance(typeof(PlainListValue<>).MakeGenericType(elementType), array)!;
        }
        var generic = type.IsArray ? typeof(ArrayValue<>) : typeof(ListValue<>);
        // The explicit object[] is needed: a TemplateValue[] is itself convertible to object[], so
        // passed directly its items would be spread out as separate constructor arguments. The
        // call above has no such problem because its variable is typed Array.
        return (TemplateValue)Activator.CreateInstance(generic.MakeGenericType(elementType), new object[] { items })!;
    }

    /// <summary>
    /// Pairs a factory for the type with the assignments to make on a new instance. The result is
    /// non-null even when some fields were faulty; only the recorded errors tell.
    /// </summary>
    private TemplateValue? ReadData(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected an object with the fields of {type.Name}, found {Describe(json)}");
            return null;
        }
        var fields = ReadFields(type, json, path);
        return new DataValue(InstanceFactory.ForData(type), fields);
    }

    /// <summary>
    /// Assets are looked up while the file is read, not when a copy is made. The ConstantValue
    /// holds the very instance the resolver returned.
    /// </summary>
    private TemplateValue? ReadAsset(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.String)
        {
            Error(path, $"expected the address of a {type.Name} as a string, found {Describe(json)}");
            return null;
        }
        var address = json.GetString()!;
        var resolver = m_Options.AssetResolver;
        if (resolver is null)
        {
            Error(path, $"cannot resolve the {type.Name} \"{address}\": no asset resolver is set");
            return null;
        }
        ISharedAsset? asset;
        try
        {
            // The resolver is a caller's delegate, so whatever it throws becomes a fault at this
            // JSON path and the rest of the file is still read.
            asset = resolver(address, type);
        }
        catch (Exception e)
        {
            Error(path, $"resolving the {type.Name} \"{address}\" failed: {e.Message}");
            return null;
        }
        // The delegate's return type is only ISharedAsset, so the fit with the field type is
        // checked here instead of failing later in the compiled setter.
        if (asset is null || !type.IsInstanceOfType(asset))
        {
            Error(path, asset is null
                ? $"no {type.Name} at \"{address}\""
                : $"\"{address}\" is a {asset.GetType().Name}, not a {type.Name}");
            return null;
        }
        return new ConstantValue(asset);
    }

    // ---- references --------------------------------------------------------------------------------------

    private TemplateValue? ReadReference(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("ref", out var refPath) ||
            refPath.ValueKind != JsonValueKind.String)
        {
            Error(path, $"expected {{ \"ref\": \"path\" }} for a {type.Name}, found {Describe(json)}");
            return null;
        }
        string? componentName = null;
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name == "ref") continue;
            if (property.Name == "component" && property.Value.ValueKind == JsonValueKind.String)
            {
                componentName = property.Value.GetString();
                continue;
            }
            Error(JsonPaths.Property(path, property.Name), property.Name == "component"
                ? "expected a component type name as a string"
                : $"unknown reference key \"{property.Name}\" (expected ref, component)");
            return null;
        }
        // Without an owning object there is no tree in which to look up the path.
        if (m_CurrentNode < 0)
        {
            Error(path, "references are only allowed in the fields of an object's components");
            return null;
        }
        // The target may come later in the file, so the same RefValue goes both into the field's
        // assignment and into the queue; filling it in later completes the assignment.
        var value = new RefValue();
        m_Refs.Add(new PendingRef(value, m_CurrentNode, refPath.GetString()!, componentName, type, path));
        return value;
    }

    /// <summary>
    /// Sets Node and Target on each queued RefValue, plus Slot for a component other than the
    /// transform. A failed reference is reported and the loop moves on to the next.
    /// </summary>
    private void ResolveReferences()
    {
        foreach (var r in m_Refs)
        {
            int node = FindNode(r.FromNode, r.RefPath);
            if (node < 0)
            {
                Error(r.JsonPath, $"no object at \"{r.RefPath}\" in this {(m_IsScene ? "scene" : "template")}");
                continue;
            }
            r.Value.Node = node;
            var fieldType = r.FieldType;
            if (fieldType == typeof(SceneObject) || fieldType == typeof(EngineObject))
            {
                if (r.ComponentName is not null) Error(r.JsonPath, $"a {fieldType.Name} reference takes no \"component\"");
                r.Value.Target = RefTarget.Object;
                continue;
            }

            // Starts as the field's own type; a "component" name replaces it with a more specific
            // one, which must still fit the field.
            Type wanted = fieldType;
            if (r.ComponentName is not null)
            {
                if (r.ComponentName is "Transform" or "Engine.Core.Transform") wanted = typeof(Transform);
                else if (ComponentTypes.TryFind(r.ComponentName, out var named, out var error)) wanted = named;
                else
                {
                    Error(r.JsonPath, error);
                    continue;
                }
                if (!fieldType.IsAssignableFrom(wanted))
                {
                    Error(r.JsonPath, $"a {wanted.Name} cannot be stored in a field of type {fieldType.Name}");
                    continue;
                }
            }
            // The transform is every object's first component.
            if (wanted.IsAssignableFrom(typeof(Transform)))
            {
                // The test also holds for base types of Transform, so a field of such a type gets
                // the transform unless "component" names another type.
                r.Value.Target = RefTarget.Transform;
                continue;
            }
            r.Value.Target = RefTarget.Component;
            // -1 marks "not found" for the check after the loop.
            r.Value.Slot = -1;
            foreach (var c in m_Nodes[node].Components)
            {
                // Derived types match too, and the first match in the node's component order wins
                // when several fit.
                if (!wanted.IsAssignableFrom(c.Type)) continue;
                r.Value.Slot = c.Slot;
                break;
            }
            if (r.Value.Slot < 0)
                Error(r.JsonPath, $"the object at \"{r.RefPath}\" has no {wanted.Name} component");
        }
    }

    /// <summary>
    /// A path of child names from the root of <paramref name="from"/>'s tree ("" is that root). In a scene, a path
    /// that starts with '/' begins with the name of one of the scene's root objects.
    /// </summary>
    private int FindNode(int from, string path)
    {
        // Index into m_Nodes of the object reached so far. The method returns -1 when a name is
        // not found.
        int current;
        // "/UIRoot/Canvas" splits into "", "UIRoot", "Canvas": the root is matched at index 1 and
        // the loop below starts at index 2. "" splits into one empty part, which the loop skips,
        // leaving the root.
        var parts = path.Split('/');
        int first = 0;
        if (path.StartsWith('/'))
        {
            current = -1;
            first = 1;
            while (first < parts.Length && parts[first].Length == 0) first++;
            // The path was only slashes, so it names no root.
            if (first == parts.Length) return -1;
            foreach (var root in m_Roots)
            {
                // Names must match exactly; among roots with the same name the first is taken, and
                // the same goes for children below.
                if (m_Nodes[root].Name != parts[first]) continue;
                current = root;
                break;
            }
            if (current < 0) return -1;
            first++;
        }
        else
        {
            // Climbs to the top of the tree, so a path means the same from whichever object in the
            // tree it is written on.
            current = from;
            while (m_Nodes[current].Parent >= 0) current = m_Nodes[current].Parent;
        }
        for (int i = first; i < parts.Length; i++)
        {
            // Doubled or trailing slashes are ignored: "Arm//Hand/" is the same as "Arm/Hand".
            if (parts[i].Length == 0) continue;
            int next = -1;
            foreach (var child in m_Nodes[current].Children)
            {
                if (m_Nodes[child].Name != parts[i]) continue;
                next = child;
                break;
            }
            if (next < 0) return -1;
            current = next;
        }
        return current;
    }

    // ---- plain values ------------------------------------------------------------------------------------

    /// <summary>A boxed plain value, or null after reporting an error.</summary>
    private object? ReadPlain(JsonElement json, Type type, string path)
    {
        // The order of these tests matters: bool and char are primitive types too, so they must be
        // handled before the IsPrimitive test sends the rest to ReadNumber.
        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? json.GetString() : Mismatch(json, "a string", path);
        if (type == typeof(bool))
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? json.GetBoolean()
                : Mismatch(json, "true or false", path);
        if (type.IsEnum) return ReadEnum(json, type, path);
        if (type == typeof(char))
        {
            var s = json.ValueKind == JsonValueKind.String ? json.GetString() : null;
            // One character means one UTF-16 unit, so a symbol stored as a surrogate pair has
            // length 2 and is refused.
            return s is { Length: 1 } ? s[0] : Mismatch(json, "a string of one character", path);
        }
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(json, type, path);
        if (type == typeof(Vector2)) return ReadFloats(json, path, 2, 2) is { } v2 ? new Vector2(v2[0], v2[1]) : null;
        if (type == typeof(Vector3)) return ReadFloats(json, path, 3, 3) is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : null;
        if (type == typeof(Vector4))
            return ReadFloats(json, path, 4, 4) is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : null;
        if (type == typeof(Quaternion)) return ReadRotation(json, path);
        if (type == typeof(Color)) return ReadColor(json, path);
        if (json.ValueKind == JsonValueKind.Object)
        {
            // A plain struct of plain fields: built once here; every copy gets the same boxed value.
            var fields = ReadFields(type, json, path);
            // The struct must stay in this box while its fields are set; unboxing it into a local
            // would change only a copy.
            var box = InstanceFactory.ForData(type)();
            // The cast relies on the fields of a plain struct being plain themselves, which
            // ReadValue wraps in ConstantValue. Setters run in file order, so the last of two
            // equal names wins.
            foreach (var f in fields) f.Field.Setter(box, ((ConstantValue)f.Value).Value);
            return box;
        }
        return Mismatch(json, $"an object with the fields of {type.Name}", path);
    }

    private object? ReadEnum(JsonElement json, Type type, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var name = json.GetString()!;
            // Enum.TryParse also accepts numeric text such as "3", hence the test of the first
            // character. It accepts comma-separated names as well, so "A, B" gives the combined
            // flags.
            if (!char.IsDigit(name.FirstOrDefault()) && name.FirstOrDefault() != '-' &&
                Enum.TryParse(type, name, ignoreCase: false, out var parsed)) return parsed;
            Error(path, $"\"{name}\" is not a name of {type.Name} (names: {string.Join(", ", Enum.GetNames(type))})");
            return null;
        }
        // A number is converted without checking that the enum has a name for it.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long number))
            return Enum.ToObject(type, number);
        return Mismatch(json, $"a name or number of {type.Name}", path);
    }

    private object? ReadNumber(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Number) return Mismatch(json, $"a number ({type.Name})", path);
        // Each case boxes exactly the field's type, since the setter's unboxing would fail on
        // another one. The TryGet calls return false for out-of-range or fractional input: 300 for
        // a byte or 1.5 for an int ends as null. A float is read as a double and narrowed, so 1e39
        // becomes infinity and is refused.
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.Byte => json.TryGetByte(out var b) ? b : null,
            TypeCode.SByte => json.TryGetSByte(out var sb) ? sb : null,
            TypeCode.Int16 => json.TryGetInt16(out var s) ? s : null,
            TypeCode.UInt16 => json.TryGetUInt16(out var us) ? us : null,
            TypeCode.Int32 => json.TryGetInt32(out var i) ? i : null,
            TypeCode.UInt32 => json.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.Int64 => json.TryGetInt64(out var l) ? l : null,
            TypeCode.UInt64 => json.TryGetUInt64(out var ul) ? ul : null,
            TypeCode.Single => float.IsFinite((float)json.GetDouble()) ? (float)json.GetDouble() : null,
            TypeCode.Double => json.GetDouble(),
            TypeCode.Decimal => json.TryGetDecimal(out var d) ? d : null,
            _ => null,
        };
        if (value is null) Error(path, $"{json.GetRawText()} is not a valid {type.Name}");
        return value;
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)] in 0..1.</summary>
    private object? ReadColor(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // The '#' is required here, whatever other forms Color.TryParse may take.
            if (text.StartsWith('#') && Color.TryParse(text, out var color)) return color;
            Error(path, $"\"{Shorten(text)}\" is not a colour (expected \"#RRGGBB\" or \"#RRGGBBAA\")");
            return null;
        }
        var channels = ReadFloats(json, path, 3, 4);
        if (channels is null) return null;
        // With three channels the alpha is 1.
        return new Color(channels[0], channels[1], channels[2], channels.Length == 4 ? channels[3] : 1f);
    }

    /// <summary>
    /// Returns null so that callers can report and return in a single expression.
    /// </summary>
    private object? Mismatch(JsonElement json, string expected, string path)
    {
        Error(path, $"expected {expected}, found {Describe(json)}");
        return null;
    }

    /// <summary>
    /// True for an empty array as well, so [] takes the ready-array path in ReadSequence.
    /// </summary>
    private static bool AllConstant(TemplateValue[] items)
    {
        foreach (var item in items)
            if (item is not ConstantValue) return false;
        return true;
    }
}
