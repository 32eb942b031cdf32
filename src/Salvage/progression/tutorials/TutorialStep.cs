namespace Implementations.Tutorials;

/// <summary>A step is known by its id text alone: sequences list ids, anchors carry them.</summary>
public record TutorialStep(string Id);
