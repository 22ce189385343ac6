namespace Grove;

/// <summary>One row of the usage: how it is typed and what it does, the meaning in Markdown (code in backticks).</summary>
public sealed record UsageLine(string Form, string Meaning);
