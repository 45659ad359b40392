using Engine;

namespace Desktop;

/// <summary>An input source that polls its inner source only while a condition holds (from the first frame it holds on).</summary>
internal sealed class GatedInputSource(IInputSource inner, Func<bool> open) : IInputSource
{
    private bool _opened;

    public void Poll(InputFrame frame)
    {
        _opened = _opened || open();
        if (_opened) inner.Poll(frame);
    }
}
