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
    private static T? instance;

    /// <summary>When true the service is not carried across scene loads (designer data; default false).</summary>
    public virtual bool BlockPersistance { get; set; }

    /// <summary>The registered service, found in the loaded scenes or created on demand; never null.</summary>
    public static T Instance
    {
        get
        {
            if (!IsLive(instance))
            {
                instance = GameObject.FindFirstObjectByType<T>();
                if (!IsLive(instance))
                {
                    instance = null;
                    var created = new GameObject(typeof(T).Name).AddComponent<T>();
                    instance = created;
                }
            }
            return instance!;
        }
    }

    /// <summary>True when a live service of this type is registered (without creating one).</summary>
    public static bool HasInstance => IsLive(instance);

    // A service of another runtime (an earlier test, a closed host) counts as gone.
    private static bool IsLive(T? candidate) =>
        candidate != null && candidate.IsAlive && candidate.GameObject.Runtime == Runtime.CurrentOrNull;

    protected override void OnCreate()
    {
        if (IsLive(instance) && !ReferenceEquals(instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = (T)this;
        if (!BlockPersistance) GameObject.DontDestroyOnLoad(GameObject);
    }
}
