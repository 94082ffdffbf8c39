namespace Kelp.Game.Sdk.Dialog;

/// <summary>Listeners of a toggle button, each given the button's off state.</summary>
public sealed class SButtonToggleEvent
{
    private readonly List<Action<bool>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<bool> _listener)
    {
        if (!_listeners.Contains(_listener))
        {
            _listeners.Add(_listener);
        }
    }

    public void RemoveListener(Action<bool> _listener) => _listeners.Remove(_listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(bool _value)
    {
        // A listener may remove itself while being called.
        for (var i = 0; i < _listeners.Count; i++)
        {
            var listener = _listeners[i];
            listener(_value);
            if (i < _listeners.Count && _listeners[i] != listener)
            {
                i--;
            }
        }
    }
}
