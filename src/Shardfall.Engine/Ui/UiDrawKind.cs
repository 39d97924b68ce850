namespace Shardfall.Engine.Ui;

public enum UiDrawKind : byte { Rect, RoundedRect, Circle, RingSector, Text, Line, Star }
