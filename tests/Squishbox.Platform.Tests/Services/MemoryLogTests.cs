/*
 * Exercises MemoryLog through its constructor limit, Write and the Next sink, comparing Lines with
 * the exact "level: text" strings.
 */
using Squishbox.Platform;

namespace Squishbox.Platform.Tests.Services;

public sealed class MemoryLogTests
{
    [Theory]
    [InlineData(0, 5, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(3, 2, new[] { 0, 1 })]
    [InlineData(3, 3, new[] { 0, 1, 2 })]
    [InlineData(3, 7, new[] { 4, 5, 6 })]
    public void KeepsEveryLineOrTheMostRecentOnesOldestFirst(int keepLast, int written, int[] kept)
    {
        var log = new MemoryLog(keepLast);
        for (int i = 0; i < written; i++)
        {
            log.Write(LogLevel.Info, $"line {i}");
        }

        Assert.Equal(kept.Select(i => $"info: line {i}"), log.Lines);
    }

    [Fact]
    public void LinesCarryTheirLevelAndGoOnToTheNextSink()
    {
        // This one has no limit argument, so it shows that "error: a" was passed on although log
        // itself dropped it.
        var next = new MemoryLog();
        var log = new MemoryLog(2) { Next = next };
        log.Write(LogLevel.Error, "a");
        log.Write(LogLevel.Warning, "b");
        log.Write(LogLevel.Info, "c");
        Assert.Equal(["warning: b", "info: c"], log.Lines);
        Assert.Equal(["error: a", "warning: b", "info: c"], next.Lines);
    }

    [Fact]
    public void ANegativeLimitIsRefused() => Assert.Throws<ArgumentOutOfRangeException>(() => new MemoryLog(-1));
}
