using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace StarHop.Services;

/// <summary>
/// Keeps objects cloned from templates for reuse: a handed-back object is hidden and parked under the pool until
/// the next request for the same template. Menus rebuild their pages from here without cloning again.
/// </summary>
public class ObjPool : Behaviour
{
    private static ObjPool? s_instance;

    public static ObjPool? Instance => s_instance;

    private readonly Dictionary<int, Queue<GameObject>> m_pool = new();
    private readonly Dictionary<GameObject, int> m_OutObjs = new();

    protected override void Awake()
    {
        s_instance = this;
    }

    private GameObject? GetFromPool(int id)
    {
        if (!m_pool.TryGetValue(id, out var queue) || queue.Count == 0) return null;
        var obj = queue.Dequeue();
        obj.SetActive(true);
        return obj;
    }

    /// <summary>An object made from <paramref name="template"/>, active, under <paramref name="parent"/>, at local zero and scale one.</summary>
    public GameObject Create(Template template, Transform? parent)
    {
        int key = template.InstanceId;
        var obj = GetFromPool(key);
        if (obj is null)
        {
            obj = GameObject.Instantiate(template);
            if (!m_pool.ContainsKey(key)) m_pool[key] = new Queue<GameObject>();
        }
        m_OutObjs[obj] = key;
        obj.transform.SetParent(parent, true);
        obj.transform.localPosition = Vector3.Zero;
        obj.transform.localScale = Vector3.One;
        return obj;
    }

    /// <summary>Takes an object back; false (and nothing done) when this pool did not hand it out.</summary>
    public bool Destroy(GameObject? go)
    {
        if (go is null || !m_OutObjs.TryGetValue(go, out var key)) return false;
        go.transform.SetParent(transform, true);
        go.SetActive(false);
        m_pool[key].Enqueue(go);
        m_OutObjs.Remove(go);
        return true;
    }

    public void DestroyWithDelay(GameObject? go, float delay)
    {
        if (go is not null && m_OutObjs.ContainsKey(go))
        {
            StartCoroutine(DestroyAfter(go, delay));
            return;
        }
        Log.Warning("回收的物体并不是对象池创建的！" + (go is null ? "" : $"{go.name} (GameObject)"));
    }

    private IEnumerator DestroyAfter(GameObject go, float delay)
    {
        yield return WaitForSeconds.Get(delay);
        if (Destroy(go)) Log.Info($"物体将在 {delay} 秒后被销毁");
    }
}
