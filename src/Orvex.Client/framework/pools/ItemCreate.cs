using Platform;

/// <summary>A pool's template factory: given the value stored with the pool, makes the template object.</summary>
public delegate SceneObject? ItemCreate(object? value);
