/*
 * Lets a context register objects by type and have them filled with one another. Bindings usually
 * come first; Init then injects them and switches to injecting later bindings at once, until
 * CancelInit or Destroy ends that mode.
 */
using Castellan.Engine;

namespace Kavrel;

/// <summary>Binds one object per type and fills the members marked with the injector's attribute.</summary>
public interface IInjector
{
    void InjectInto(object? subject);
    void Init();
    void CancelInit();
    T MapSingleton<T>() where T : class, new();
    TClass MapSingletonOf<TRequested, TClass>() where TClass : class, TRequested, new();
    T MapSingletonInterfaces<T>() where T : class, new();
    TClass MapSingletonInterfaces<TRequested, TClass>() where TClass : class, TRequested, new();
    T MapSingletonInterfaces<T>(int priority) where T : class, new();
    TClass MapSingletonInterfaces<TRequested, TClass>(int priority) where TClass : class, TRequested, new();
    void MapObject<T>(T value);
    void MapObject<T>(T value, bool inject);
    void MapObject(object value, Type type);
    void MapObject(object value, Type type, bool inject);
    T MapObjectAsComponentOn<T>(SceneObject sceneObject) where T : Component, new();
    Component MapObjectAsComponentOn(Type type, SceneObject sceneObject);
    void Unmap<T>();
    /// <summary>
    /// Looks up the object's run-time type, so an object bound under an interface has to be removed
    /// with the generic overload.
    /// </summary>
    void Unmap(object obj);
    void Destroy();
    string GetInjectionsString();
}
