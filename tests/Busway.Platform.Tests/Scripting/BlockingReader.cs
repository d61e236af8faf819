using System.Collections.Concurrent;

namespace Busway.Platform.Tests.Scripting;

/// <summary>A reader whose lines arrive when the test sends them, like a pipe from another program.</summary>
internal sealed class BlockingReader : TextReader
{
    private readonly BlockingCollection<string?> _lines = [];

    public void Send(string line) => _lines.Add(line);

    public new void Close() => _lines.Add(null);

    public override string? ReadLine() => _lines.Take();
}
