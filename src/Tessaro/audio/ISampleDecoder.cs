namespace Ovra.Utils;

/// <summary>Turns the bytes of a packaged sample into frames. Implementations must be thread-safe: players decode on worker threads.</summary>
public interface ISampleDecoder
{
    /// <exception cref="InvalidDataException">The bytes are not a sample this decoder reads.</exception>
    PcmSample Decode(string name, byte[] bytes);
}
