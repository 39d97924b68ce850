using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Core;

/// <summary>
/// Base of the services that exist once and are reached by type from anywhere (save store, screens, fader,
/// stats, coin tally, scene loaders). <see cref="Instance"/> finds the live one or creates a bare one; a second
/// copy destroys its whole object when it is created; the first keeps serving across scene loads unless
/// <see cref="BlockPersistance"/> is set.
/// </summary>
public abstract class GenericSingleton<T> : Component where T : GenericSingleton<T>, new()
{
    /// <summary>When true the service is not carried across scene loads (designer data; default false).</summary>
    public virtual bool BlockPersistance { get; set; }

    /// <summary>
    /// The service registered on the current runtime, found in the loaded scenes or created on demand; never null.
    /// Each runtime has its own: a service of another runtime (an earlier test, a closed host) is never seen.
    /// </summary>
    public static T Instance
    {
        get
        {
            var services = Runtime.Current.Services;
            var instance = services.GetOrNull<T>();
            if (IsLive(instance)) return instance!;
            instance = GameObject.FindFirstObjectByType<T>();
            if (!IsLive(instance))
            {
                services.Remove<T>();
                instance = new GameObject(typeof(T).Name).AddComponent<T>();
            }
            services.Set(instance!);
            return instance!;
        }
    }

    /// <summary>True when a live service of this type is registered on the current runtime (without creating one).</summary>
    public static bool HasInstance => IsLive(Runtime.CurrentOrNull?.Services.GetOrNull<T>());

    private static bool IsLive(T? candidate) => candidate != null && candidate.IsAlive;

    protected override void OnCreate()
    {
        var services = Runtime.Services;
        var instance = services.GetOrNull<T>();
        if (IsLive(instance) && !ReferenceEquals(instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        services.Set((T)this);
        if (!BlockPersistance) GameObject.DontDestroyOnLoad(GameObject);
    }
}
