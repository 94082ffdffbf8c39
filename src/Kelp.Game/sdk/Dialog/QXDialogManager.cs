using System.Globalization;
using Kelp.Engine.Bridge;
using Kelp.Engine.Core;
using Kelp.Game.Framework;

namespace Kelp.Game.Sdk.Dialog;

/// <summary>
/// Native message dialogs: shown through the Java dialog class, answered by the native side with
/// "OnSubmit" or "OnCancel" sent to this component's object, whose name is that address.
/// </summary>
public sealed class QXDialogManager : Component
{
    public const string ObjectName = "QXDialogManager";
    public const string DialogClassName = "com.fenlark.qxnative.dialog.QXDialogManager";

    public string DisLable = "";
    public string OKLable = "";
    public string CancelLable = "";

    private static QXDialogManager? _instance;
    private Dictionary<int, QXNativeDialog> _delegates = [];

    public static QXDialogManager SP
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                var world = World.Current ?? throw new InvalidOperationException("QXDialogManager needs a running world.");
                // Made in the persistent scene: the native side's replies must find it after every scene load.
                var go = SceneObject.CreateIn(world.Scenes.PersistentScene, ObjectName);
                _instance = go.AddComponent<QXDialogManager>();
                _instance._init();
            }

            return _instance;
        }
    }

    /// <summary>Dialogs open on the native side, by ID.</summary>
    public IReadOnlyDictionary<int, QXNativeDialog> OpenDialogs => _delegates;

    public void Init()
    {
    }

    public QXNativeDialog ShowDialog(string _title, string _msg, Action<bool>? _handle)
    {
        var dialog = new QXNativeDialog(_title, _msg, null, null, _handle);
        return enter(dialog, new JavaClass(DialogClassName).CallStatic<int>("QXShowDialog", _title, _msg));
    }

    public QXNativeDialog ShowDialogClose(string _title, string _msg, string _close, Action<bool>? _handle)
    {
        var dialog = new QXNativeDialog(_title, _msg, _close, null, _handle);
        return enter(dialog, new JavaClass(DialogClassName).CallStatic<int>("QXShowDialogClose", _title, _msg, _close));
    }

    public QXNativeDialog ShowDialogOK(string _title, string _msg, string _ok, string _close, Action<bool>? _handle)
    {
        var dialog = new QXNativeDialog(_title, _msg, _close, _ok, _handle);
        return enter(dialog, new JavaClass(DialogClassName).CallStatic<int>("QXShowDialogOK", _title, _msg, _ok, _close));
    }

    public void DissmissDialog(int _id)
    {
        new JavaClass(DialogClassName).CallStatic("QXDissmissDialog", _id);
        if (_delegates.Remove(_id, out var dialog))
        {
            dialog.onClose(false);
        }
        else
        {
            KDebug.LogWarning("undefined id:" + _id.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The native side's reply when the player confirmed.</summary>
    public void OnSubmit(string _idStr) => reply(_idStr, true);

    /// <summary>The native side's reply when the player refused or closed the dialog.</summary>
    public void OnCancel(string _idStr) => reply(_idStr, false);

    /// <summary>Drops every open dialog without calling back.</summary>
    public void Destroy() => _delegates = [];

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private void _init()
    {
        if (BRHelpUtils.SystemLanguage == "zh-cn")
        {
            DisLable = "您喜欢这个游戏吗？请给这款游戏评分吧！";
            OKLable = "立刻评价";
            CancelLable = "残忍拒绝";
        }
        else
        {
            DisLable = "Do you like this game？Please rate this game！";
            OKLable = "OK";
            CancelLable = "Cancel";
        }

        _delegates = [];
    }

    private QXNativeDialog enter(QXNativeDialog _dialog, int _id)
    {
        _dialog.ID = _id;
        _delegates[_id] = _dialog;
        return _dialog;
    }

    private void reply(string _idStr, bool _submit)
    {
        if (int.TryParse(_idStr, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && _delegates.Remove(id, out var dialog))
        {
            dialog.onClose(_submit);
        }
        else
        {
            KDebug.LogWarning("undefined id:" + _idStr);
        }
    }
}
