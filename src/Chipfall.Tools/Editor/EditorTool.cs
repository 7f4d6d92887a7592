namespace Chipfall.Editor;

/// <summary>The editor's tools, with the keys map editors give them: B, E, F, R and I.</summary>
public enum EditorTool { Brush, Eraser, Fill, Rectangle, Pick }
