namespace Courtspin.Engine;

/// <summary>Interface widgets: canvases, hit testing, pointer events. Filled in by the UI module.</summary>
public sealed partial class UISystem
{
    private readonly GameHost _host;
    internal UISystem(GameHost host) { _host = host; }
}
