namespace Quadrelle.Platform;

/// <summary>Fields marked so keep the fresh instance's value when a template is copied (caches, buffers).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
