/*
 * Builds an AnimatorController from JSON, replacing the names that link its pieces with array
 * indices. Read takes the parameters first and then the layers; ReadLayer creates a layer's states
 * before it resolves transitions, because both steps look up what the earlier one produced.
 * Structural faults are thrown as FormatException from any depth and caught in Import, which
 * reports one error and returns nothing. A clip or behaviour that cannot be resolved does not stop
 * the load; its state goes on without it.
 */
using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>A ".controller" file (ControllerFormat.md); a fault in its structure loads nothing, with one line naming it.</summary>
internal sealed class ControllerImporter : AssetImporter
{
    public override string Id => "controller";
    public override string[] Extensions => [".controller"];
    public override Type MainType => typeof(AnimatorController);

    public override EngineObject[]? Import(ImportContext context)
    {
        using var doc = context.ParseJson();
        if (doc is null)
            return null;
        var reader = new ValueReader(new ReadContext(context.Source, context.Resolver));
        // Only FormatException becomes a reported line, so a new check in the methods below must
        // throw that type; any other exception leaves Import.
        try
        {
            var controller = Read(doc.RootElement, reader);
            controller.name = context.Name;
            return [controller];
        }
        catch (FormatException e)
        {
            context.Error(e.Message + "; the controller is not loaded");
            return null;
        }
    }

    static AnimatorController Read(JsonElement top, ValueReader reader)
    {
        if (top.ValueKind != JsonValueKind.Object)
            throw new FormatException("a controller file holds one JSON object");
        // Speed parameters and conditions store positions in this array, so it must be complete
        // before the layers are read and keep its order afterwards.
        var parameters = ReadParameters(top);
        if (!top.TryGetProperty("layers", out var layerList) || layerList.ValueKind != JsonValueKind.Array || layerList.GetArrayLength() == 0)
            throw new FormatException("a controller needs \"layers\", an array of at least one layer");
        var layers = new List<ControllerLayer>();
        // layers.Count is evaluated before Add, so it equals the index of the layer being read.
        foreach (var layer in layerList.EnumerateArray())
            layers.Add(ReadLayer(layer, layers.Count, parameters, reader));
        return new AnimatorController(parameters, layers.ToArray());
    }

    /// <summary>
    /// A missing list is valid and gives no parameters. Such a controller can only have transitions
    /// with an exit time, since a condition must name a declared parameter.
    /// </summary>
    static AnimatorControllerParameter[] ReadParameters(JsonElement top)
    {
        if (!top.TryGetProperty("parameters", out var list))
            return [];
        if (list.ValueKind != JsonValueKind.Array)
            throw new FormatException("\"parameters\" is not an array");
        var result = new List<AnimatorControllerParameter>();
        foreach (var p in list.EnumerateArray())
        {
            var name = p.ValueKind == JsonValueKind.Object ? JsonText.String(p, "name") : null;
            if (string.IsNullOrEmpty(name))
                throw new FormatException("a parameter needs a \"name\"");
            // Later lookups by name stop at the first match, so a second parameter of the same
            // name could not be reached.
            if (result.Any(r => r.name == name))
                throw new FormatException($"parameter '{name}' is declared twice");
            // A missing "type" arrives as null and ends in the last arm, so it is refused like an
            // unknown one.
            var type = JsonText.String(p, "type") switch
            {
                "float" => AnimatorControllerParameterType.Float,
                "int" => AnimatorControllerParameterType.Int,
                "bool" => AnimatorControllerParameterType.Bool,
                "trigger" => AnimatorControllerParameterType.Trigger,
                var other => throw new FormatException($"parameter '{name}' has type '{other}'; use float, int, bool or trigger"),
            };
            float value = 0f;
            // The default is held as a float whatever the type: true is 1, false is 0, a number is
            // itself, and anything unreadable is 0.
            if (p.TryGetProperty("default", out var d))
                value = d.ValueKind switch { JsonValueKind.True => 1f, JsonValueKind.False => 0f, _ => JsonText.TryFloat(d, out var f) ? (float)f : 0f };
            // MathF.Round sends halves to the even neighbour, so an int default of 2.5 becomes 2
            // and 3.5 becomes 4.
            result.Add(new AnimatorControllerParameter(name, type, type == AnimatorControllerParameterType.Int ? MathF.Round(value) : value));
        }
        return result.ToArray();
    }

    static ControllerLayer ReadLayer(JsonElement layer, int index, AnimatorControllerParameter[] parameters, ValueReader reader)
    {
        if (layer.ValueKind != JsonValueKind.Object)
            throw new FormatException($"layers[{index}] is not an object");
        // This name is more than a label: ControllerState hashes layer name, dot and state name
        // into its full hash, as in "Base Layer.Idle". Changing these fallbacks changes the hashes
        // of states in unnamed layers.
        var name = JsonText.String(layer, "name") ?? (index == 0 ? "Base Layer" : $"Layer {index}");
        if (!layer.TryGetProperty("states", out var stateList) || stateList.ValueKind != JsonValueKind.Array || stateList.GetArrayLength() == 0)
            throw new FormatException($"layer '{name}' needs \"states\", an array of at least one state");
        var states = new List<ControllerState>();
        foreach (var s in stateList.EnumerateArray())
        {
            var state = ReadState(s, name, parameters, reader);
            // Transitions and "defaultState" refer to states by name, so a name must lead to one
            // state within the layer. Other layers may reuse it.
            if (states.Any(x => x.Name == state.Name))
                throw new FormatException($"layer '{name}' has two states named '{state.Name}'");
            states.Add(state);
        }
        // Turns a state name into its index in this layer. A transition without "to" passes null,
        // which matches no state because ReadState refuses empty names, so it throws as well.
        int Find(string? stateName, string what)
        {
            int i = states.FindIndex(x => x.Name == stateName);
            return i >= 0 ? i : throw new FormatException($"layer '{name}': {what} names state '{stateName}', which the layer does not have");
        }
        // Second pass over the same array: a transition may name a state that comes later in the
        // file, so all states must exist first. The first pass adds one state per entry or throws,
        // so states[i] belongs to the i-th entry.
        int i = 0;
        foreach (var s in stateList.EnumerateArray())
        {
            states[i].Transitions = ReadTransitions(s, $"state '{states[i].Name}'", parameters, Find);
            i++;
        }
        var defaultName = JsonText.String(layer, "defaultState");
        int defaultState = defaultName is null ? 0 : Find(defaultName, "\"defaultState\"");
        // The any-state list sits on the layer object itself and follows the same rules as a
        // state's own transitions.
        var anyState = ReadTransitions(layer, "\"anyState\"", parameters, Find, "anyState");
        // The first layer has weight 1 whatever the file says. Others are clamped to 0..1, so 1.5
        // becomes 1, and default to 1.
        float weight = index == 0 ? 1f : MathUtil.Clamp01(JsonText.Float(layer, "weight", 1f));
        return new ControllerLayer(name, weight, states.ToArray(), defaultState, anyState);
    }

    static ControllerState ReadState(JsonElement s, string layer, AnimatorControllerParameter[] parameters, ValueReader reader)
    {
        var name = s.ValueKind == JsonValueKind.Object ? JsonText.String(s, "name") : null;
        if (string.IsNullOrEmpty(name))
            throw new FormatException($"layer '{layer}': a state needs a \"name\"");
        AnimationClip? clip = null;
        // An unresolved clip leaves null instead of throwing; ControllerState then reports a
        // length of one second and no looping.
        if (s.TryGetProperty("clip", out var c) && reader.TryRead(c, typeof(AnimationClip), $"state '{name}': clip", null, out var v))
            clip = v as AnimationClip;
        int speedParameter = -1;
        if (JsonText.String(s, "speedParameter") is { } sp)
        {
            // The name must match a parameter of type float; an int parameter of that name is
            // refused. Without "speedParameter" the index stays -1, which ControllerState takes as
            // no multiplier.
            speedParameter = Array.FindIndex(parameters, p => p.name == sp && p.type == AnimatorControllerParameterType.Float);
            if (speedParameter < 0)
                throw new FormatException($"state '{name}': \"speedParameter\" '{sp}' is not a float parameter");
        }
        var behaviours = new List<StateMachineBehaviour>();
        // A "behaviours" value that is not an array counts as none. Entries that ReadBehaviour
        // rejects take no slot, so positions in the result can differ from those in the file.
        if (s.TryGetProperty("behaviours", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var b in list.EnumerateArray())
            {
                if (ReadBehaviour(b, name, reader) is { } behaviour)
                    behaviours.Add(behaviour);
            }
        }
        return new ControllerState(layer, name, JsonText.String(s, "tag") ?? "", clip, JsonText.Float(s, "speed", 1f),
            speedParameter, behaviours.ToArray());
    }

    /// <summary>A behaviour of an unknown type is one line and is left out; the state works without it.</summary>
    static StateMachineBehaviour? ReadBehaviour(JsonElement b, string state, ValueReader reader)
    {
        var typeName = b.ValueKind == JsonValueKind.Object ? JsonText.String(b, "type") : null;
        var type = typeName is null ? null : DataTypes.Find(typeName);
        // This check is what makes the cast below valid, so it must stay ahead of CreateInstance.
        if (type is null || !typeof(StateMachineBehaviour).IsAssignableFrom(type))
        {
            reader.Context.Problem($"state '{state}': '{typeName}' is not a state machine behaviour type; left out");
            return null;
        }
        var behaviour = (StateMachineBehaviour)ConfigAsset.CreateInstance(type);
        // Without "fields" the behaviour stays as CreateInstance made it.
        if (b.TryGetProperty("fields", out var fields))
            reader.FillFields(behaviour, fields, $"state '{state}': {type.Name}");
        return behaviour;
    }

    /// <summary>
    /// Serves both states and the layer's any-state list. The find callback comes from ReadLayer
    /// and is bound to that layer's states, so a transition cannot lead into another layer.
    /// </summary>
    static ControllerTransition[] ReadTransitions(JsonElement owner, string where, AnimatorControllerParameter[] parameters,
        Func<string?, string, int> find, string property = "transitions")
    {
        if (!owner.TryGetProperty(property, out var list))
            return [];
        if (list.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{where}: \"{property}\" is not an array");
        var result = new List<ControllerTransition>();
        foreach (var t in list.EnumerateArray())
        {
            if (t.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{where}: a transition is not an object");
            int target = find(JsonText.String(t, "to"), $"a transition of {where}");
            var conditions = ReadConditions(t, where, parameters);
            bool hasExitTime = t.TryGetProperty("hasExitTime", out var h) && h.ValueKind == JsonValueKind.True;
            // With neither, nothing would say when the transition is to be taken. An "exitTime"
            // number alone is not enough: "hasExitTime" must be literally true.
            if (!hasExitTime && conditions.Length == 0)
                throw new FormatException($"{where}: a transition to '{JsonText.String(t, "to")}' has neither conditions nor an exit time");
            // True unless the file says literally false, so a missing or mistyped value also gives
            // true.
            bool fixedDuration = !t.TryGetProperty("fixedDuration", out var f) || f.ValueKind != JsonValueKind.False;
            // A negative duration is raised to 0 and a missing one becomes 0.25. The exit time is
            // stored, with 1 as its default, even when hasExitTime is false.
            result.Add(new ControllerTransition(target, conditions, hasExitTime, JsonText.Float(t, "exitTime", 1f),
                MathF.Max(0f, JsonText.Float(t, "duration", 0.25f)), fixedDuration, JsonText.Float(t, "offset", 0f)));
        }
        return result.ToArray();
    }

    static TransitionCondition[] ReadConditions(JsonElement t, string where, AnimatorControllerParameter[] parameters)
    {
        if (!t.TryGetProperty("conditions", out var list))
            return [];
        if (list.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{where}: \"conditions\" is not an array");
        var result = new List<TransitionCondition>();
        foreach (var c in list.EnumerateArray())
        {
            var name = c.ValueKind == JsonValueKind.Object ? JsonText.String(c, "parameter") : null;
            // A missing "parameter" gives null, which matches nothing because declared names are
            // never empty, so it ends in the same error as an unknown name.
            int index = Array.FindIndex(parameters, p => p.name == name);
            if (index < 0)
                throw new FormatException($"{where}: a condition names parameter '{name}', which the controller does not declare");
            var type = parameters[index].type;
            var mode = JsonText.String(c, "mode") switch
            {
                "if" => ConditionMode.If,
                "ifNot" => ConditionMode.IfNot,
                "greater" => ConditionMode.Greater,
                "less" => ConditionMode.Less,
                "equals" => ConditionMode.Equals,
                "notEqual" => ConditionMode.NotEqual,
                var other => throw new FormatException($"{where}: condition mode '{other}' is unknown; use if, ifNot, greater, less, equals or notEqual"),
            };
            bool numeric = type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;
            // Allowed pairs: "if" takes bool and trigger, "ifNot" bool, "greater" and "less" float
            // and int, "equals" and "notEqual" int. So "equals" on a float parameter or "ifNot" on
            // a trigger stops the whole controller from loading. A new mode falls into the last
            // arm and is limited to int unless it gets its own.
            bool fits = mode switch
            {
                ConditionMode.If => !numeric,
                ConditionMode.IfNot => type == AnimatorControllerParameterType.Bool,
                ConditionMode.Greater or ConditionMode.Less => numeric,
                _ => type == AnimatorControllerParameterType.Int,
            };
            if (!fits)
                throw new FormatException($"{where}: condition mode '{JsonText.String(c, "mode")}' does not apply to {type} parameter '{name}'");
            // The condition keeps the parameter's index, not its name. A missing threshold is 0,
            // and one is stored for "if" and "ifNot" too.
            result.Add(new TransitionCondition(index, mode, JsonText.Float(c, "threshold", 0f)));
        }
        return result.ToArray();
    }
}
