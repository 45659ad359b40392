namespace Engine;

/// <summary>
/// Feeds <see cref="Input"/>: once per frame, at the very start of it, the source brings the
/// <see cref="InputFrame"/> up to date with what the device did since the previous call (pointer,
/// buttons, keys, typed text, scroll, touches). The desktop window and the scripted test source
/// implement it.
/// </summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
