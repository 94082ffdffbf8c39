namespace Kelp.Engine.Input;

/// <summary>
/// Presses and releases of the pointer buttons and the keys, in the order the device reported them,
/// handed to the frame's <see cref="InputState"/> so that each is seen exactly once and in order even
/// when several came between two frames: a press and its release in the same frame are both seen
/// that frame (a quick click), and whatever a frame cannot show in order waits for the next one.
/// </summary>
public sealed class InputEdgeQueue
{
    private const int KeyCount = (int)Key.Digit9 + 1;

    private readonly Queue<(Key Key, bool Down)> _events = new();
    private readonly Queue<bool> _secondary = new();
    private readonly bool[] _downThisFrame = new bool[KeyCount];
    private readonly bool[] _upThisFrame = new bool[KeyCount];

    // The release that belongs to a refused press.
    private bool _ignoreRelease;
    private bool _ignoreSecondaryRelease;

    /// <summary>Reports still to be handed to a frame.</summary>
    public int Pending => _events.Count + _secondary.Count;

    /// <summary>The primary button went down (true) or up (false).</summary>
    public void Primary(bool down) => _events.Enqueue((Key.None, down));

    /// <summary>The secondary button went down (true) or up (false).</summary>
    public void Secondary(bool down) => _secondary.Enqueue(down);

    /// <summary>A key went down (true) or up (false).</summary>
    public void KeyEvent(Key key, bool down)
    {
        if (key != Key.None)
        {
            _events.Enqueue((key, down));
        }
    }

    /// <summary>
    /// Applies this frame's share of the reports: per button or key at most one press followed by at
    /// most one release. <paramref name="allowPress"/> can refuse a press of the primary button (one
    /// that starts outside the game), which drops it and its release.
    /// </summary>
    public void Apply(InputState state, Func<bool>? allowPress = null)
    {
        Array.Clear(_downThisFrame);
        Array.Clear(_upThisFrame);
        var primaryHeld = state.PrimaryHeld;
        var primaryDown = false;
        var primaryUp = false;
        while (_events.Count > 0)
        {
            var (key, down) = _events.Peek();
            var i = (int)key;
            if (key == Key.None)
            {
                // A press after a release of this frame, or a second release, waits: the frame shows press before release.
                if ((down && (primaryDown || primaryUp)) || (!down && primaryUp))
                {
                    break;
                }

                _events.Dequeue();
                if (down)
                {
                    if (primaryHeld)
                    {
                        continue;
                    }

                    if (allowPress is not null && !allowPress())
                    {
                        _ignoreRelease = true;
                        continue;
                    }

                    primaryDown = true;
                    primaryHeld = true;
                }
                else
                {
                    if (_ignoreRelease)
                    {
                        _ignoreRelease = false;
                        continue;
                    }

                    if (primaryHeld)
                    {
                        primaryUp = true;
                        primaryHeld = false;
                    }
                }

                continue;
            }

            if ((down && (_downThisFrame[i] || _upThisFrame[i])) || (!down && _upThisFrame[i]))
            {
                break;
            }

            _events.Dequeue();
            if (down)
            {
                _downThisFrame[i] = true;
            }
            else
            {
                _upThisFrame[i] = true;
            }
        }

        if (primaryDown && primaryUp)
        {
            state.PressAndReleasePrimary();
        }
        else if (primaryDown || primaryUp)
        {
            state.SetPrimary(primaryHeld);
        }

        ApplySecondary(state, allowPress);
        for (var i = 1; i < KeyCount; i++)
        {
            var key = (Key)i;
            if (_downThisFrame[i] && _upThisFrame[i] && !state.IsRawKeyHeld(key))
            {
                state.PressAndReleaseKey(key);
            }
            else if (_downThisFrame[i] && _upThisFrame[i])
            {
                // A press reported while already held (its release was missed), then the release.
                state.SetKey(key, false);
            }
            else if (_downThisFrame[i])
            {
                state.SetKey(key, true);
            }
            else if (_upThisFrame[i])
            {
                state.SetKey(key, false);
            }
        }
    }

    // The secondary button by the same rules as the primary one; its order against the other reports does not matter.
    private void ApplySecondary(InputState state, Func<bool>? allowPress)
    {
        var held = state.SecondaryHeld;
        var pressed = false;
        var released = false;
        while (_secondary.Count > 0)
        {
            var down = _secondary.Peek();
            if ((down && (pressed || released)) || (!down && released))
            {
                break;
            }

            _secondary.Dequeue();
            if (down && !held)
            {
                if (allowPress is not null && !allowPress())
                {
                    _ignoreSecondaryRelease = true;
                }
                else
                {
                    pressed = true;
                    held = true;
                }
            }
            else if (!down && _ignoreSecondaryRelease)
            {
                _ignoreSecondaryRelease = false;
            }
            else if (!down && held)
            {
                released = true;
                held = false;
            }
        }

        if (pressed && released)
        {
            state.PressAndReleaseSecondary();
        }
        else if (pressed || released)
        {
            state.SetSecondary(held);
        }
    }
}
