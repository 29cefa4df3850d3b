namespace Kavrel;

/// <summary>Called every frame by the tickable manager.</summary>
public interface IUpdatable { void Update(); }

/// <summary>Called every physics step by the tickable manager.</summary>
public interface IFixedUpdatable { void FixedUpdate(); }

/// <summary>Called every late frame by the tickable manager.</summary>
public interface ILateUpdatable { void LateUpdate(); }

/// <summary>Called once by the initializable manager's awake pass.</summary>
public interface IAwakable { void Awake(); }

/// <summary>Called once by the initializable manager's start pass, after the awake pass.</summary>
public interface IStartable { void Start(); }

/// <summary>Called once by the disposable manager when the context's kernel is destroyed.</summary>
public interface IDestroyable { void OnDestroy(); }

/// <summary>Called once by the disposable manager after every <see cref="IDestroyable"/>.</summary>
public interface ILateDestroyable { void OnLateDestroy(); }
