using Courtspin.Engine;

/// <summary>
/// The game's toolbox: a component for the work it does every frame and, mostly, class-level helpers
/// and small nested types (state machines, function animators, interface and tap hit tests). Each group
/// of members lives in its own file, <c>Util.Something.cs</c>.
/// </summary>
/// <remarks>
/// Code inside the <c>Zelkit</c> namespaces must write <c>global::Util</c>: there the name
/// <c>Util</c> means the namespace <c>Zelkit.Util</c>.
/// </remarks>
public partial class Util : Component
{
}
