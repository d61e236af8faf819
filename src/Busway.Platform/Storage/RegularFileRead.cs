namespace Busway.Platform.Storage;

/// <summary>What <see cref="RegularFile.Read"/> found: the bytes, or exactly one reason there are none.</summary>
/// <param name="Bytes">The whole file; null when it was not read.</param>
/// <param name="Missing">Nothing is at the path.</param>
/// <param name="NotRegular">What stands there instead of a regular file ("a folder", "a named pipe" …).</param>
/// <param name="TooLarge">The file holds more than the limit.</param>
/// <param name="Error">The system's reason the file could not be read.</param>
public readonly record struct RegularFileRead(byte[]? Bytes, bool Missing, string? NotRegular, bool TooLarge, string? Error)
{
    /// <summary>
    /// Why there are no bytes, as the end of a sentence about the file ("is a named pipe, not a
    /// level file"); empty when it was read.
    /// </summary>
    public string Problem(string whatItShouldBe, long maxBytes) =>
        Missing ? "does not exist"
        : NotRegular is { } what ? $"is {what}, not {whatItShouldBe}"
        : TooLarge ? $"is too large (more than {RegularFile.Size(maxBytes)})"
        : Error is { } error ? $"cannot be read ({error})"
        : string.Empty;
}
