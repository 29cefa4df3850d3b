namespace Kavrel;

/// <summary>Marks fields, properties and methods filled by a context's main injector.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, Inherited = false)]
public sealed class InjectAttribute : Attribute
{
}

/// <summary>Marks fields, properties and methods filled by a context's local injector.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, Inherited = false)]
public sealed class InjectLocalAttribute : Attribute
{
}

/// <summary>Marks parameterless methods called after injection, by every injector. Passes to overrides.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class PostConstructAttribute : Attribute
{
}
