namespace Dashline.Engine.Animation;

/// <summary>
/// Parameter names of a transition's conditions (or of a blend) resolved to indices in one controller at one version,
/// so an animator compares values every frame without looking names up. Never changed once made: a transition shared
/// by animators of several controllers just resolves again when the controller differs.
/// </summary>
internal sealed class ParameterBinding
{
    private ParameterBinding(AnimatorController controller, int version, string? name, int[] indices, AnimatorParameterType[] types, int gate)
    {
        Controller = controller;
        Version = version;
        Name = name;
        Indices = indices;
        Types = types;
        Gate = gate;
    }

    /// <summary>The controller the names were resolved in.</summary>
    public AnimatorController Controller { get; }

    /// <summary>That controller's version then.</summary>
    public int Version { get; }

    /// <summary>The single name resolved (a blend parameter), or null for a list of conditions.</summary>
    public string? Name { get; }

    /// <summary>The parameter index per name (-1: missing).</summary>
    public int[] Indices { get; }

    /// <summary>The parameter kind per name (meaningless where the index is -1).</summary>
    public AnimatorParameterType[] Types { get; }

    /// <summary>
    /// A trigger or bool parameter that an "If" condition needs set (-1: none): while it is 0 the conditions fail.
    /// </summary>
    public int Gate { get; }

    /// <summary>True when this binding was made for <paramref name="controller"/> as it is now.</summary>
    public bool IsFor(AnimatorController controller) => ReferenceEquals(Controller, controller) && Version == controller.Version;

    /// <summary>Resolves the parameters of <paramref name="conditions"/> in <paramref name="controller"/>.</summary>
    public static ParameterBinding ForConditions(AnimatorController controller, IReadOnlyList<AnimatorCondition> conditions)
    {
        var indices = new int[conditions.Count];
        var types = new AnimatorParameterType[conditions.Count];
        int gate = -1;
        for (int k = 0; k < conditions.Count; k++)
        {
            Resolve(controller, conditions[k].Parameter, out indices[k], out types[k]);
            bool flag = types[k] is AnimatorParameterType.Trigger or AnimatorParameterType.Bool;
            if (gate < 0 && indices[k] >= 0 && flag && conditions[k].Mode == AnimatorConditionMode.If)
            {
                gate = indices[k];
            }
        }

        return new ParameterBinding(controller, controller.Version, null, indices, types, gate);
    }

    /// <summary>Resolves the single parameter <paramref name="name"/> in <paramref name="controller"/>.</summary>
    public static ParameterBinding ForName(AnimatorController controller, string name)
    {
        var indices = new int[1];
        var types = new AnimatorParameterType[1];
        Resolve(controller, name, out indices[0], out types[0]);
        return new ParameterBinding(controller, controller.Version, name, indices, types, -1);
    }

    private static void Resolve(AnimatorController controller, string name, out int index, out AnimatorParameterType type)
    {
        index = controller.IndexOfParameter(name);
        type = index >= 0 ? controller.Parameters[index].Type : default;
    }
}
