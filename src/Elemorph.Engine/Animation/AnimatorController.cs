namespace Elemorph.Engine.Animation;

/// <summary>
/// The states, transitions and parameters of a kind of model. Shared by many animators and not
/// changed once an animator uses it (it is checked and indexed on first use).
/// </summary>
public sealed class AnimatorController
{
    private CompiledController? _compiled;

    /// <summary>The controller's name, for logs.</summary>
    public string Name { get; set; } = "";

    /// <summary>The names of the bool parameters transitions test.</summary>
    public List<string> BoolParameters { get; set; } = [];

    /// <summary>The layers, added up in order.</summary>
    public List<AnimatorLayer> Layers { get; set; } = [];

    internal CompiledController Compiled => _compiled ??= CompiledController.Build(this);
}
