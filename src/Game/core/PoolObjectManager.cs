using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>One pool of objects: every variant is made <see cref="count"/> times; its objects carry the pool's name as their tag.</summary>
public sealed class PoolObjectItem
{
    public string tagOfObject = "";
    public List<Template> mainObjectPreb = new();
    public Transform? parent;
    public int count;
    public bool isExtend;
}

/// <summary>One pool of effects made from a single template.</summary>
public sealed class PoolEffectItem
{
    public string tagOfEffect = "";
    public Template? mainEffectPreb;
    public Transform? parent;
    public int count;
    public bool isExtend;
}

/// <summary>
/// Hands out short-lived objects by name. Objects are made once, hidden; an object is free while hidden and in
/// use while shown, and goes back by being hidden. Nothing is ever destroyed while the scene lives.
/// </summary>
public sealed class PoolObjectManager : Component, ISingleInstance
{
    public static PoolObjectManager Instance => SingleInstance.Find<PoolObjectManager>()!;
    public static bool HasInstance => SingleInstance.Find<PoolObjectManager>() != null;

    public List<PoolObjectItem> listPoolItem = new();
    public List<PoolEffectItem> listEffectItem = new();
    public readonly List<GameObject> listPoolObject = new();
    public readonly List<GameObject> listPoolEffect = new();

    /// <summary>Object names the garage asks the pools for.</summary>
    public const string Customer = "customer", Coin = "coin", Exp = "exp", IconCustomer = "icon_customer";
    public const string TapFx = "tap_fx", CoinFx = "coin_fx", CarSlotFx = "car_slot_fx", UpgradeFx = "upgrade_fx";

    protected override void Awake()
    {
        // A pool object that is already registered wins; a second one takes itself out.
        if (!SingleInstance.IsTheOne(this)) Destroy(gameObject);
    }

    /// <summary>Makes every pool's objects (mixed in random order) and effects.</summary>
    public void StartPooling()
    {
        var made = new List<GameObject>();
        foreach (var pool in listPoolItem)
            for (int k = 0; k < pool.count; k++)
                foreach (var variant in pool.mainObjectPreb)
                    made.Add(MakeHidden(variant, pool.parent));
        while (made.Count > 0)
        {
            int i = Rng.Range(0, made.Count);
            listPoolObject.Add(made[i]);
            made.RemoveAt(i);
        }
        foreach (var pool in listEffectItem)
        {
            if (pool.mainEffectPreb == null) continue;
            for (int k = 0; k < pool.count; k++) listPoolEffect.Add(MakeHidden(pool.mainEffectPreb, pool.parent));
        }
    }

    private Transform ParentOr(Transform? parent) => parent ?? transform;

    private GameObject MakeHidden(Template template, Transform? parent)
    {
        var go = Instantiate(template, ParentOr(parent));
        go.SetActive(false);
        return go;
    }

    /// <summary>A free object of the pool named <paramref name="tag"/>, still hidden; grows a growable pool; else null.</summary>
    public GameObject? GetNextObjectPooling(string tag)
    {
        var free = FirstFree(listPoolObject, tag);
        if (free != null) return free;
        foreach (var pool in listPoolItem)
        {
            if (pool.tagOfObject != tag || !pool.isExtend) continue;
            if (pool.mainObjectPreb.Count == 0) return null;
            var go = MakeHidden(pool.mainObjectPreb[Rng.Range(0, pool.mainObjectPreb.Count)], pool.parent);
            listPoolObject.Add(go);
            return go;
        }
        return null;
    }

    /// <summary>A free effect of the pool named <paramref name="tag"/>, still hidden; grows a growable pool; else null.</summary>
    public GameObject? GetNextEffectPooling(string tag)
    {
        var free = FirstFree(listPoolEffect, tag);
        if (free != null) return free;
        foreach (var pool in listEffectItem)
        {
            if (pool.tagOfEffect != tag || !pool.isExtend || pool.mainEffectPreb == null) continue;
            var go = MakeHidden(pool.mainEffectPreb, pool.parent);
            listPoolEffect.Add(go);
            return go;
        }
        return null;
    }

    private static GameObject? FirstFree(List<GameObject> list, string tag)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (!go.IsDestroyed && !go.activeInHierarchy && go.CompareTag(tag)) return go;
        }
        return null;
    }
}
