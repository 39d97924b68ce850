namespace Shardfall.Engine.Scenes;

/// <summary>Fields marked with this are engine bookkeeping and are not copied when an object is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute;
