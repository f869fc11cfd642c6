namespace Starwake.Desktop.Text;

/// <summary>A laid-out line: the characters [Start, Start + Length) of the text, its left x, baseline y and width.</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Baseline, float Width);
