namespace Pawpath.Engine.Raylib;

/// <summary>
/// A picture decoded to premultiplied RGBA8 pixels in raylib's native memory, ready for an atlas; whoever takes it
/// frees it. Kept out of the managed heap: the start's pictures would otherwise sit there twice (decoded, then as
/// the atlas's staging blocks) until a collection.
/// </summary>
internal sealed class DecodedPicture(RlImage image) : IDisposable
{
    private RlImage _image = image;

    public int Width => _image.Width;
    public int Height => _image.Height;

    public unsafe ReadOnlySpan<byte> Premultiplied =>
        _image.Data == null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(_image.Data, Width * Height * 4);

    public unsafe void Dispose()
    {
        if (_image.Data == null) return;
        RL.UnloadImage(_image);
        _image = default;
    }
}
