namespace Streetline.App.Tests.Support;

/// <summary>How a run of the game ended: its exit status and what it wrote to standard output and standard error.</summary>
public sealed record AppRun(int Status, string Output, string Errors);
