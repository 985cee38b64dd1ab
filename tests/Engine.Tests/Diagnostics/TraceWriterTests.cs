using System.Text.Json;

namespace Lanternfield.Engine.Tests.Diagnostics;

/// <summary>A number that is not finite (a player tuned with timeToJumpApex 1e-30 falls at infinite speed) is null in the trace, never a crash or a broken line.</summary>
public sealed class TraceWriterTests
{
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void Numbers_that_are_not_finite_are_written_as_null(double bad)
    {
        using var run = new HeadlessRunner();
        var output = new MemoryStream();
        var trace = new TraceWriter(output);
        trace.AddProvider("speed", () => (double?)bad);
        trace.AddProvider("body", json =>
        {
            json.WriteStartObject();
            TraceWriter.WriteNumber(json, "vy", bad);
            json.WriteEndObject();
        });
        trace.AddProvider("careless", json =>
        {
            json.WriteStartObject();
            json.WriteNumber("vy", bad); // the JSON writer refuses this
            json.WriteEndObject();
        });
        trace.Set("once", bad);

        run.Step();
        trace.WriteFrame(run.Runtime);
        trace.Flush();

        using var line = JsonDocument.Parse(output.ToArray());
        var root = line.RootElement;
        Assert.Equal(JsonValueKind.Null, root.GetProperty("speed").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("body").GetProperty("vy").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("careless").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("once").ValueKind);
    }
}
