/*
 * Forwards each call to one wrapped dialog, with the short openers packing their arguments into
 * parameters for the shared `Open`; with no dialog assigned, calls do nothing and queries give
 * null or `NONE`.
 */
namespace Vorlane.Vorkit.Utils;

/// <summary>
/// The scene's one message box: owns a <see cref="Dialog"/> and offers the short forms of its
/// operations. Found in the scene on first use (<see cref="LazySingletonComponent{T}.Instance"/>).
/// </summary>
public sealed class CommonDialog : LazySingletonComponent<CommonDialog>
{
    public Dialog? _dialog;

    public Dialog? Dialog => _dialog;

    /// <summary>
    /// A box opened before this runs stays up, because `HideDialogObject` skips one that is
    /// opening.
    /// </summary>
    protected override void Start() => _dialog?.HideDialogObject();

    /// <summary>
    /// With no callback, Yes or No only records the answer; the box stays up until `Close`.
    /// </summary>
    public void Open(Dialog.TYPE type, string? title_text, string? main_text)
        => Open(type, new Dialog.DialogParams { title = title_text, main = main_text, alignment = Dialog.DialogParams.TextAlignment.LEFT });

    public void OpenOkWithCallback(string? title_text, string? main_text, Action? callback)
        => Open(Dialog.TYPE.OK, new Dialog.DialogParams { title = title_text, main = main_text, callback = callback });

    /// <summary>
    /// Yes and No both run the callback, so it must read `GetInputType` to tell them apart.
    /// </summary>
    public void OpenYesNoWithCallback(string? title_text, string? main_text, Action? callback)
        => Open(Dialog.TYPE.YES_NO, new Dialog.DialogParams { title = title_text, main = main_text, callback = callback });

    public void Open(Dialog.TYPE type, Dialog.DialogParams param) => _dialog?.Open(type, param);

    public Courtspin.Engine.SceneObject? OpenWithTemplate(Dialog.TYPE type, Dialog.DialogParams param, Courtspin.Engine.SceneObject? template)
        => _dialog?.OpenWithTemplate(type, param, template);

    public void Close() => _dialog?.Close();

    /// <summary>
    /// An OK box leaves this at `NONE` even after it is pressed.
    /// </summary>
    public Dialog.INPUT_TYPE GetInputType() => _dialog?.GetInputType() ?? Dialog.INPUT_TYPE.NONE;
}
