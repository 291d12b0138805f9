namespace Vexmoor.Bench;

/// <summary>One row of the benchmark table.</summary>
public sealed record BenchResult(string Name, string Metric, double Value, string Unit, string Note = "");
