/*
 * Converts JSON to .NET values by the type of the member that will take them. ApplyMembers finds
 * each named member by reflection, passes its type and present value to TryRead, and writes the
 * result with Set. TryRead picks a reader by type, and lists and records call back into TryRead or
 * ApplyMembers for their parts. Object references cannot be filled at once, so they are queued in
 * the ReadContext and set when ResolveNames runs. The readers return false after reporting an
 * error, and a null value with true is a valid result.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Content;

/// <summary>Turns JSON values into the values of fields and properties, reporting what does not fit at its JSON path.</summary>
internal static class ValueReader
{
    /// <summary>Sets the public fields and settable properties of <paramref name="target"/> that the JSON object names.</summary>
    public static void ApplyMembers(JsonElement json, object target, string path, ReadContext ctx, params string[] reserved)
    {
        var type = target.GetType();
        foreach (var property in json.EnumerateObject())
        {
            // Reserved names, such as the "type" of an action or component, have been used by the
            // caller and are not members to set.
            if (Array.IndexOf(reserved, property.Name) >= 0) continue;
            var memberPath = path + "." + property.Name;
            var member = FindMember(type, property.Name);
            if (member is null)
            {
                ctx.Error(memberPath, $"{type.Name} has no public field or property named '{property.Name}'");
                continue;
            }
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            // The present value goes along because it can carry what the JSON leaves out: the
            // enumeration of a variable, the items of a list, or the other settings of a record.
            if (TryRead(property.Value, memberType, Get(member, target), memberPath, ctx, out var value))
                Set(member, target, value, memberPath, ctx);
        }
    }

    /// <summary>
    /// The order of the tests matters where types overlap; a Component, for one, has to be taken as
    /// a reference before the record test sees it. A false result always comes with an error
    /// already reported. A LateReference may come back as the value, and the caller has to defer or
    /// refuse it.
    /// </summary>
    public static bool TryRead(JsonElement json, Type type, object? current, string path, ReadContext ctx, out object? value)
    {
        value = null;
        // A nullable type takes null here and is otherwise read as the type inside it, so float?
        // accepts both null and 1.5.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            if (json.ValueKind == JsonValueKind.Null) return true;
            type = nullable;
        }
        if (type == typeof(FsmVar))
            return TryReadUntyped(json, path, ctx, out value);
        if (typeof(FsmVariable).IsAssignableFrom(type))
            return TryReadVariable(json, type, current as FsmVariable, path, ctx, out value);
        if (type == typeof(FsmEvent))
            return TryReadEvent(json, path, ctx, out value);
        if (type == typeof(FsmOwnerDefault))
            return TryReadOwnerDefault(json, path, ctx, out value);
        if (type == typeof(FsmTemplate))
            return MachineReader.TryReadTemplate(json, path, ctx, out value);
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
            return TryReadObjectReference(json, type, path, ctx, out value);
        if (type.IsEnum)
            return TryReadEnum(json, type, path, ctx, out value);
        if (IsPlain(type))
            return TryReadPlainAs(json, type, path, ctx, out value);
        if (type.IsArray || IsList(type))
            return TryReadList(json, type, current, path, ctx, out value);
        if (ActionFieldBinder.IsSettingsRecord(type))
            return TryReadRecord(json, type, current, path, ctx, out value);
        ctx.Error(path, $"a {type.Name} cannot be written in content");
        return false;
    }

    /// <summary>A literal of a variable kind, as the variable's plain value.</summary>
    public static bool TryReadLiteral(JsonElement json, FsmVariable shape, string path, ReadContext ctx, Action<GameObject>? lateObject, out object? value)
    {
        value = null;
        switch (shape)
        {
            case FsmFloat: return TryReadPlainAs(json, typeof(float), path, ctx, out value);
            case FsmInt: return TryReadPlainAs(json, typeof(int), path, ctx, out value);
            case FsmBool: return TryReadPlainAs(json, typeof(bool), path, ctx, out value);
            case FsmString: return TryReadPlainAs(json, typeof(string), path, ctx, out value);
            case FsmVector2: return TryReadPlainAs(json, typeof(Vector2), path, ctx, out value);
            case FsmVector3: return TryReadPlainAs(json, typeof(Vector3), path, ctx, out value);
            case FsmQuaternion: return TryReadPlainAs(json, typeof(Quaternion), path, ctx, out value);
            case FsmRect: return TryReadPlainAs(json, typeof(Rect), path, ctx, out value);
            case FsmColor: return TryReadPlainAs(json, typeof(Color), path, ctx, out value);
            case FsmEnum e:
                // The enumeration comes from the variable itself, so without one the member names
                // cannot be checked.
                if (e.EnumType is null)
                {
                    ctx.Error(path, "the enumeration type is not known; give it with \"enumType\"");
                    return false;
                }
                return TryReadEnum(json, e.EnumType, path, ctx, out value);
            case FsmGameObject:
                if (json.ValueKind != JsonValueKind.String)
                    return Wrong(path, ctx, "the name of an object in this file", json);
                // The value stays null, since the object may not exist yet; lateObject receives it
                // when the names are resolved.
                if (lateObject is not null)
                    ctx.ResolveLater(path, json.GetString()!, lateObject);
                return true;
            case FsmArray array:
                if (json.ValueKind != JsonValueKind.Array)
                    return Wrong(path, ctx, $"an array of {array.ElementType} values", json);
                // One throwaway variable serves as the shape for all the elements. The first bad
                // element ends the reading, so a faulty array gives one error rather than one for
                // each element.
                var probe = FsmVariable.Create(array.ElementType);
                var items = new List<object?>();
                var i = 0;
                foreach (var item in json.EnumerateArray())
                {
                    if (!TryReadLiteral(item, probe, $"{path}[{i++}]", ctx, null, out var element))
                        return false;
                    items.Add(element);
                }
                value = items.ToArray();
                return true;
            default:
                ctx.Error(path, $"a {shape.Kind} value cannot be written in content; leave it null");
                return false;
        }
    }

    private static bool TryReadVariable(JsonElement json, Type type, FsmVariable? current, string path, ReadContext ctx, out object? value)
    {
        // A new variable replaces the present one, which only lends its type details.
        var variable = NewLike(type, current);
        value = variable;
        switch (json.ValueKind)
        {
            case JsonValueKind.Null:
                variable.IsNone = true;
                return true;
            // {"var": "speed"} links to a variable by name, and the value is left for that
            // variable to supply.
            case JsonValueKind.Object when IsReference(json, out var name):
                variable.ReferenceName = name;
                return true;
            case JsonValueKind.Object:
                ctx.Error(path, "write a literal, {\"var\": \"name\"} or null");
                return false;
            default:
                // The callback holds the new variable, so the object found later is stored in the
                // same instance that is returned here.
                if (!TryReadLiteral(json, variable, path, ctx, go => ((FsmGameObject)variable).Value = go, out var raw))
                    return false;
                // The raw value of an object variable is still null at this point; its callback
                // does the storing.
                if (variable is not FsmGameObject)
                    variable.TrySetRawValue(raw);
                return true;
        }
    }

    /// <summary>
    /// With no declared kind, the JSON decides: text, true or false and numbers speak for
    /// themselves, an object must be a reference or a full declaration, and an array is refused
    /// because [0, 1, 0] could be of several kinds.
    /// </summary>
    private static bool TryReadUntyped(JsonElement json, string path, ReadContext ctx, out object? value)
    {
        value = null;
        switch (json.ValueKind)
        {
            case JsonValueKind.Null:
                return true;
            case JsonValueKind.Object when IsReference(json, out var name):
                value = FsmVar.Named(name);
                return true;
            case JsonValueKind.Object:
                if (!TryReadDeclaration(json, path, ctx, requireName: false, out var own))
                    return false;
                value = new FsmVar(own!);
                return true;
            case JsonValueKind.String:
                value = new FsmVar(new FsmString(json.GetString()!));
                return true;
            case JsonValueKind.True or JsonValueKind.False:
                value = new FsmVar(new FsmBool(json.GetBoolean()));
                return true;
            case JsonValueKind.Number:
                // 5 becomes an int variable, while 5.5, 5.0 and 3000000000 become floats, since
                // TryGetInt32 takes only whole numbers written without a fraction that fit 32
                // bits.
                value = json.TryGetInt32(out var i) ? new FsmVar(new FsmInt(i)) : new FsmVar(new FsmFloat(json.GetSingle()));
                return true;
            default:
                ctx.Error(path, "give the kind of this value: {\"kind\": \"vector3\", \"value\": [0, 1, 0]}");
                return false;
        }
    }

    /// <summary>A variable written as {"name", "kind", "value", "networkSync", "enumType", "elementKind"}.</summary>
    public static bool TryReadDeclaration(JsonElement json, string path, ReadContext ctx, bool requireName, out FsmVariable? variable)
    {
        variable = null;
        if (json.ValueKind != JsonValueKind.Object)
            return Wrong(path, ctx, "an object with \"kind\" and \"value\"", json);
        var name = json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        if (requireName && string.IsNullOrEmpty(name))
        {
            ctx.Error(path + ".name", "a variable needs a name");
            return false;
        }
        // TryParse ignores case and also accepts digits, so IsDefined is needed to turn away a
        // number that matches no member.
        if (!json.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String
            || !Enum.TryParse<VariableType>(k.GetString(), ignoreCase: true, out var kind) || !Enum.IsDefined(kind) || kind == VariableType.Untyped)
        {
            ctx.Error(path + ".kind", "the kind must be one of " + string.Join(", ", Enum.GetNames<VariableType>().Where(s => s != nameof(VariableType.Untyped)).Select(s => s.ToLowerInvariant())));
            return false;
        }
        Type? valueType = null;
        if (kind == VariableType.Enum)
        {
            if (!json.TryGetProperty("enumType", out var et) || et.ValueKind != JsonValueKind.String)
            {
                ctx.Error(path + ".enumType", "an enum variable needs its \"enumType\"");
                return false;
            }
            valueType = ctx.Types.Resolve(et.GetString()!, typeof(Enum), out var problem);
            if (valueType is null)
            {
                ctx.Error(path + ".enumType", problem!);
                return false;
            }
        }
        // The variable is made before the loop reads "value", because JSON properties come in any
        // order and "value" may be written ahead of "kind".
        variable = kind == VariableType.Array ? NewArray(json, path, ctx) : FsmVariable.Create(kind, valueType);
        if (variable is null) return false;
        variable.Name = name ?? string.Empty;
        foreach (var property in json.EnumerateObject())
        {
            switch (property.Name)
            {
                // These were read above and are listed only so that they do not fall into the
                // unknown setting error.
                case "name" or "kind" or "enumType" or "elementKind":
                    break;
                case "networkSync":
                    if (property.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        return Wrong(path + ".networkSync", ctx, "true or false", property.Value);
                    variable.NetworkSync = property.Value.GetBoolean();
                    break;
                case "value":
                    // A lambda cannot capture an out parameter, so the callback needs this local
                    // copy.
                    var target = variable;
                    // A null leaves the variable with the value it was created with.
                    if (property.Value.ValueKind == JsonValueKind.Null)
                        break;
                    if (!TryReadLiteral(property.Value, variable, path + ".value", ctx, go => ((FsmGameObject)target).Value = go, out var raw))
                        return false;
                    if (variable is not FsmGameObject)
                        variable.TrySetRawValue(raw);
                    break;
                default:
                    ctx.Error(path + "." + property.Name, $"a variable has no setting named '{property.Name}'");
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Null means that the error was reported. Element kinds that need more than a plain literal
    /// are refused: enumerations would need a type, objects a later lookup, and arrays an element
    /// kind of their own.
    /// </summary>
    private static FsmArray? NewArray(JsonElement json, string path, ReadContext ctx)
    {
        if (!json.TryGetProperty("elementKind", out var ek) || ek.ValueKind != JsonValueKind.String
            || !Enum.TryParse<VariableType>(ek.GetString(), ignoreCase: true, out var element)
            || element is VariableType.Array or VariableType.Untyped or VariableType.Enum or VariableType.Object or VariableType.GameObject)
        {
            ctx.Error(path + ".elementKind", "an array variable needs an \"elementKind\" of a plain kind (float, int, bool, string, vector2, vector3, color, rect, quaternion)");
            return null;
        }
        return new FsmArray(element);
    }

    private static bool TryReadEvent(JsonElement json, string path, ReadContext ctx, out object? value)
    {
        value = null;
        switch (json.ValueKind)
        {
            case JsonValueKind.Null:
                return true;
            case JsonValueKind.String:
                value = new FsmEvent(json.GetString()!);
                return true;
            default:
                return Wrong(path, ctx, "an event name or null", json);
        }
    }

    private static bool TryReadOwnerDefault(JsonElement json, string path, ReadContext ctx, out object? value)
    {
        value = null;
        // Null and "owner" mean the same: the object that owns the machine.
        if (json.ValueKind == JsonValueKind.Null || (json.ValueKind == JsonValueKind.String && json.GetString() == "owner"))
        {
            value = FsmOwnerDefault.Owner();
            return true;
        }
        if (json.ValueKind != JsonValueKind.Object)
            return Wrong(path, ctx, "\"owner\" or {\"gameObject\": ...}", json);
        var setting = new FsmOwnerDefault();
        // {"gameObject": ...} alone would leave the option at its default, so it is switched to
        // the given object. An explicit ownerOption is left for ApplyMembers to set.
        if (json.TryGetProperty(nameof(FsmOwnerDefault.gameObject), out _) && !json.TryGetProperty(nameof(FsmOwnerDefault.ownerOption), out _))
            setting.ownerOption = OwnerDefaultOption.SpecifyGameObject;
        // ApplyMembers returns nothing, so success is read from the error count before and after
        // it.
        var errors = ctx.Errors.Count;
        ApplyMembers(json, setting, path, ctx);
        value = setting;
        return ctx.Errors.Count == errors;
    }

    private static bool TryReadObjectReference(JsonElement json, Type type, string path, ReadContext ctx, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
            return true;
        if (json.ValueKind != JsonValueKind.String)
            return Wrong(path, ctx, "the name of an object in this file", json);
        // The value is filled in once every object of the file exists; the setter is given by the caller.
        value = new LateReference(json.GetString()!, type, path);
        return true;
    }

    private static bool TryReadEnum(JsonElement json, Type type, string path, ReadContext ctx, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.String)
            return Wrong(path, ctx, $"a member name of {type.Name}", json);
        var text = json.GetString()!;
        // A combination such as "A, B" is split so that each name can be checked, and it is
        // accepted only for an enumeration marked with Flags.
        var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var names = Enum.GetNames(type);
        // Names must match in case. Text like "3", which Enum.Parse would accept as a number, is
        // refused because it is not among the names.
        var unknown = parts.FirstOrDefault(p => Array.IndexOf(names, p) < 0);
        if (parts.Length == 0 || unknown is not null || (parts.Length > 1 && type.GetCustomAttribute<FlagsAttribute>() is null))
        {
            ctx.Error(path, $"'{text}' is not a member of {type.Name} ({string.Join(", ", names)})");
            return false;
        }
        value = Enum.Parse(type, text);
        return true;
    }

    /// <summary>
    /// IsPrimitive covers bool, the integer types, char, float and double; the others are named
    /// because they are not primitives to .NET.
    /// </summary>
    private static bool IsPlain(Type type) =>
        type.IsPrimitive || type == typeof(string) || type == typeof(decimal)
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
        || type == typeof(Color) || type == typeof(Rect);

    private static bool TryReadPlainAs(JsonElement json, Type type, string path, ReadContext ctx, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (json.ValueKind is JsonValueKind.String or JsonValueKind.Null)
            {
                value = json.GetString();
                return true;
            }
            return Wrong(path, ctx, "a text", json);
        }
        // This has to precede the test for primitives, since bool is one and would otherwise be
        // expected as a number.
        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = json.GetBoolean();
                return true;
            }
            return Wrong(path, ctx, "true or false", json);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (json.ValueKind != JsonValueKind.Number)
                return Wrong(path, ctx, "a number", json);
            try
            {
                // Whole number types go through a 64-bit integer, so 2.5 for an int gives the
                // FormatException, and 300 for a byte overflows in ChangeType. Both end in the
                // same error below.
                value = type == typeof(float) || type == typeof(double) || type == typeof(decimal)
                    ? Convert.ChangeType(json.GetDouble(), type, CultureInfo.InvariantCulture)
                    : json.TryGetInt64(out var whole) ? Convert.ChangeType(whole, type, CultureInfo.InvariantCulture) : throw new FormatException();
                return true;
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
            {
                return Wrong(path, ctx, $"a whole number that fits a {type.Name}", json);
            }
        }
        // The size is the count of numbers expected. The negative 3 marks a color, which takes 3
        // or 4: Math.Abs gives the minimum and the sign raises the maximum to 4.
        var size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : type == typeof(Color) ? -3 : 4;
        if (!TryReadNumbers(json, Math.Abs(size), size < 0 ? 4 : Math.Abs(size), out var n))
            return Wrong(path, ctx, size switch { 2 => "[x, y]", 3 => "[x, y, z]", -3 => "[r, g, b] or [r, g, b, a]", _ => type == typeof(Rect) ? "[x, y, width, height]" : "[x, y, z, w]" }, json);
        value = type == typeof(Vector2) ? new Vector2(n[0], n[1])
            : type == typeof(Vector3) ? new Vector3(n[0], n[1], n[2])
            : type == typeof(Color) ? new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f)
            : type == typeof(Rect) ? new Rect(n[0], n[1], n[2], n[3])
            : type == typeof(Quaternion) ? new Quaternion(n[0], n[1], n[2], n[3])
            : new Vector4(n[0], n[1], n[2], n[3]);
        return true;
    }

    private static bool TryReadNumbers(JsonElement json, int min, int max, out float[] numbers)
    {
        numbers = [];
        if (json.ValueKind != JsonValueKind.Array) return false;
        var length = json.GetArrayLength();
        // The length is checked first, so the caller may index up to min without a further test.
        if (length < min || length > max) return false;
        numbers = new float[length];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return false;
            numbers[i++] = item.GetSingle();
        }
        return true;
    }

    /// <summary>
    /// The result has as many items as the JSON array, whatever the present list holds. Present
    /// items only serve as the starting point for the new item at the same index.
    /// </summary>
    private static bool TryReadList(JsonElement json, Type type, object? current, string path, ReadContext ctx, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
            return true;
        if (json.ValueKind != JsonValueKind.Array)
            return Wrong(path, ctx, "an array", json);
        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        var currentItems = current as IList;
        var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        // After a bad item the loop goes on, so that the faults of the other items are reported in
        // the same pass.
        var ok = true;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var existing = currentItems is not null && i < currentItems.Count ? currentItems[i] : null;
            var itemPath = $"{path}[{i++}]";
            if (!TryRead(item, elementType, existing, itemPath, ctx, out var element))
                ok = false;
            else if (element is LateReference)
                ok = Fail(ctx, itemPath, "object references are not taken in lists");
            else
                items.Add(element);
        }
        if (!ok) return false;
        if (type.IsArray)
        {
            // Items are collected in a list first and then copied, because a field of type T[]
            // needs an array of exactly that element type.
            var array = Array.CreateInstance(elementType, items.Count);
            items.CopyTo(array, 0);
            value = array;
        }
        else
        {
            value = items;
        }
        return true;
    }

    private static bool TryReadRecord(JsonElement json, Type type, object? current, string path, ReadContext ctx, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
            return true;
        if (json.ValueKind != JsonValueKind.Object)
            return Wrong(path, ctx, $"an object of {type.Name} settings", json);
        // The present record is reused and changed in place, so settings missing from the JSON
        // keep their values. A new one is made only when there is none, which needs a public
        // parameterless constructor.
        var record = current ?? (type.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(type) : null);
        if (record is null)
        {
            ctx.Error(path, $"a {type.Name} cannot be made from content");
            return false;
        }
        var errors = ctx.Errors.Count;
        ApplyMembers(json, record, path, ctx);
        value = record;
        return ctx.Errors.Count == errors;
    }

    private static bool IsReference(JsonElement json, out string name)
    {
        name = string.Empty;
        if (!json.TryGetProperty("var", out var v) || v.ValueKind != JsonValueKind.String)
            return false;
        name = v.GetString()!;
        // "var" must be the only property and not empty. With another one beside it, as in {"var":
        // "a", "value": 1}, the object is not a reference and the caller treats it as some other
        // form.
        return json.EnumerateObject().Count() == 1 && name.Length > 0;
    }

    /// <summary>
    /// Enum, array and object variables need a type that their class alone does not tell, so it is
    /// copied from the present variable. Otherwise, also when current is null or an enum variable
    /// has no type yet, the parameterless constructor is used.
    /// </summary>
    private static FsmVariable NewLike(Type type, FsmVariable? current) => current switch
    {
        FsmEnum { EnumType: { } enumType } => new FsmEnum(enumType),
        FsmArray array => new FsmArray(array.ElementType),
        FsmObject obj => new FsmObject(obj.ObjectType),
        _ => (FsmVariable)Activator.CreateInstance(type)!,
    };

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Null means that the name cannot be set from content. Names match by exact case, and a
    /// readonly field is passed over.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (field is not null && !field.IsInitOnly)
            return field;
        var property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        // Reading is required as well as writing, because ApplyMembers gets the present value
        // first; an indexer is refused because it needs arguments.
        return property is { CanWrite: true, CanRead: true } && property.SetMethod!.IsPublic && property.GetIndexParameters().Length == 0 ? property : null;
    }

    private static object? Get(MemberInfo member, object target)
    {
        try
        {
            return member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target);
        }
        catch (TargetInvocationException)
        {
            // A getter that throws counts as having no present value, so the member can still be
            // set from the JSON.
            return null;
        }
    }

    private static void Set(MemberInfo member, object target, object? value, string path, ReadContext ctx)
    {
        if (value is LateReference late)
        {
            // Runs during ResolveNames, after the readers have returned, so a missing component
            // can only be reported, not returned as false.
            ctx.ResolveLater(path, late.Name, go =>
            {
                object? resolved = late.Type == typeof(GameObject) ? go : go.GetComponent(late.Type);
                if (resolved is null)
                    ctx.Error(path, $"the object '{late.Name}' has no {late.Type.Name}");
                else
                    Set(member, target, resolved, path, ctx);
            });
            return;
        }
        try
        {
            if (member is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)member).SetValue(target, value);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what a setter throws, so the inner message is the one that tells
            // the writer of the content what was wrong.
            ctx.Error(path, e.InnerException?.Message ?? e.Message);
        }
        catch (ArgumentException e)
        {
            ctx.Error(path, e.Message);
        }
    }

    /// <summary>
    /// Returns false in each case, so that a reader can report and give up in one expression.
    /// </summary>
    private static bool Fail(ReadContext ctx, string path, string message)
    {
        ctx.Error(path, message);
        return false;
    }

    /// <summary>
    /// For the text "fast" given to a float, the message reads: expected a number, found the text
    /// "fast".
    /// </summary>
    private static bool Wrong(string path, ReadContext ctx, string expected, JsonElement json) =>
        Fail(ctx, path, $"expected {expected}, found {Describe(json)}");

    /// <summary>
    /// Numbers are shown by their raw text, so the message has them exactly as they were written,
    /// 1.50 and not 1.5.
    /// </summary>
    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        _ => "an object",
    };

    /// <summary>
    /// Stands in for an object that is known only by name. It lives between TryReadObjectReference
    /// and Set and must not reach a member itself.
    /// </summary>
    private sealed record LateReference(string Name, Type Type, string Path);
}
