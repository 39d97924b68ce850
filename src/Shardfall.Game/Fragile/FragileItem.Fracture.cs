using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Fragile;

// Breaking: the shards that fly off at half health and at zero, the burst on a lower tier, and their effects.
public sealed partial class FragileItem
{
    public void UpdateFracturedModel()
    {
        var sets = fracturedModel?.Sets;
        if (sets != null && isHalfHealth && sets.Count > 0 && !sets[0].IsUsed)
        {
            var set = sets[0];
            if (TryReleaseBuilt(set, clinkEach: true))
            {
                if (set.SpawnLiquidfx && Current_LiquidContained > 0f) SpawnDrips(set);
            }
            else
            {
                var parent = new GameObject(PiecesParentName);
                foreach (var piece in set.Pieces)
                {
                    ReleaseCopy(piece, parent.Transform);
                    piece.SetActive(false);
                    set.SetFractureSetUsed(true);
                    glassBrokenPieces_FB?.Play();
                }
                if (set.SpawnLiquidfx && Current_LiquidContained > 0f) SpawnDrips(set);
                StartFading(parent);
            }
        }
        if (sets != null && HasNoHealth && sets.Count > 1 && !sets[1].IsUsed)
        {
            var set = sets[1];
            var parent = TryReleaseBuilt(set, clinkEach: true) ? set.ReleasedParent! : new GameObject(PiecesParentName);
            if (parent != set.ReleasedParent) ReleasePieces(set, parent.Transform, clinkEach: true);
            if (set.LoseInsideItems)
                foreach (var inside in set.InsideItems)
                {
                    ReleaseCopy(inside, parent.Transform);
                    inside.SetActive(false);
                }
            if (Current_LiquidContained > 0f) SpawnSplash();
            if (parent != set.ReleasedParent) StartFading(parent);
        }
        if (HasNoHealth) itemBroken_FB?.Play();
        PushFractureBodies();
        DestroyFinishedEffects();
    }

    /// <summary>The item left behind by a gate that lowers the tier bursts: every set flies off at once.</summary>
    public void FullFractureOnGate()
    {
        if (fracturedModel != null)
        {
            fracturedModel.GameObject.SetActive(true);
            normalModel?.GameObject.SetActive(false);
            foreach (var set in fracturedModel.Sets)
            {
                if (set.IsUsed) continue;
                var parent = TryReleaseBuilt(set, clinkEach: false) ? set.ReleasedParent! : new GameObject(PiecesParentName);
                if (parent != set.ReleasedParent) ReleasePieces(set, parent.Transform, clinkEach: false);
                if (set.LoseInsideItems)
                    foreach (var inside in set.InsideItems)
                    {
                        // The contents stay in the scene: they are not put with the pieces that fade away.
                        ReleaseCopy(inside, null);
                        inside.SetActive(false);
                    }
                if (parent != set.ReleasedParent) StartFading(parent);
            }
        }
        SpawnSplash();
        glassBrokenPieces_FB?.Play();
        itemBroken_FB?.Play();
        PushFractureBodies();
    }
    // ---- Pieces and effects ----

    /// <summary>Every piece of <paramref name="set"/> flies off as a copy under <paramref name="parent"/>, and the set is used.</summary>
    private void ReleasePieces(FractureSet set, Transform parent, bool clinkEach)
    {
        foreach (var piece in set.Pieces)
        {
            piece.SetActive(true);
            ReleaseCopy(piece, parent);
            piece.SetActive(false);
            set.SetFractureSetUsed(true);
            if (clinkEach) glassBrokenPieces_FB?.Play();
        }
    }

    /// <summary>A copy of a piece at its pose in the world, with a box around its mesh and a body of its own.</summary>
    private void ReleaseCopy(GameObject source, Transform? parent)
    {
        var copy = MakeCopy(source, parent);
        copy.GetComponent<Rigidbody>()!.Velocity = ItemVelocity();
    }

    private static GameObject MakeCopy(GameObject source, Transform? parent)
    {
        var copy = GameObject.Instantiate(source, source.Transform.Position, source.Transform.Rotation, parent);
        // The body first: a collider added before it would build a static body only to throw it away.
        var body = copy.AddComponent<Rigidbody>();
        var box = copy.AddComponent<BoxCollider>();
        var mesh = copy.GetComponentInChildren<Renderer>()?.Mesh;
        if (mesh != null)
        {
            var b = mesh.Bounds;
            box.Center = b.Center;
            box.Size = Vector3.Max(b.Size, new Vector3(0.06f));
        }
        body.Mass = 0.4f;
        return copy;
    }

    /// <summary>
    /// Builds the flying copies of every set's pieces now, switched off and ready (their bodies made and put
    /// aside), so a break in the middle of play only switches them on. Called once the item is built.
    /// </summary>
    public void BuildReleasedPieces()
    {
        if (fracturedModel == null) return;
        foreach (var set in fracturedModel.Sets)
        {
            if (set.ReleasedParent != null || set.Pieces.Count == 0) continue;
            var parent = new GameObject(PiecesParentName);
            var fade = parent.AddComponent<FracturePiecesFade>();
            fade.Lifetime = PiecesLifetime;
            fade.SwitchOffAtEnd = true;
            set.Released.Clear();
            foreach (var piece in set.Pieces)
            {
                bool was = piece.ActiveSelf;
                piece.SetActive(true);
                set.Released.Add(MakeCopy(piece, parent.Transform));
                piece.SetActive(was);
            }
            // Switched on once, so each copy's body is made now; off, it is kept aside for the break. While the
            // scene is still being built nothing is switched on yet: what the bodies need is built ahead instead.
            parent.SetActive(false);
            foreach (var copy in set.Released) copy.GetComponent<Rigidbody>()!.BuildBodyAhead();
            fade.GatherPieces();
            set.ReleasedParent = parent;
            if (set.SpawnLiquidfx && LiquidDripping_fx != null)
                for (int n = _builtDrips.Count; n < set.SpawnfxCount; n++)
                {
                    var drip = GameObject.Instantiate(LiquidDripping_fx.GameObject, Transform);
                    drip.SetActive(false);
                    var fx = drip.GetComponent<ParticleEffect>()!;
                    // No particles yet, but its buffers are made now rather than at the crack.
                    fx.Emit(0);
                    _builtDrips.Add(fx);
                }
        }
        // The splash of the break the same way: one kept where the item breaks, switched on by the break.
        if (LiquidPoolSplash_fx != null && _builtSplash == null)
        {
            var splash = GameObject.Instantiate(LiquidPoolSplash_fx.GameObject, Transform.Position, Quaternion.Identity);
            splash.SetActive(false);
            _builtSplash = splash.GetComponent<ParticleEffect>()!;
            _builtSplash.Emit(0);
        }
    }

    /// <summary>
    /// Sends the built copies of <paramref name="set"/>'s pieces flying from where the pieces are, and uses the
    /// set; false (nothing done) when there are none or the last break's are still out.
    /// </summary>
    private bool TryReleaseBuilt(FractureSet set, bool clinkEach)
    {
        var parent = set.ReleasedParent;
        if (parent == null || !parent.IsAlive || parent.ActiveSelf || set.Released.Count != set.Pieces.Count) return false;
        var velocity = ItemVelocity();
        for (int i = 0; i < set.Pieces.Count; i++)
        {
            var piece = set.Pieces[i].Transform;
            var copy = set.Released[i];
            copy.Transform.SetPositionAndRotation(piece.Position, piece.Rotation);
            var body = copy.GetComponent<Rigidbody>()!;
            body.Velocity = velocity;
            body.AngularVelocity = Vector3.Zero;
        }
        parent.SetActive(true);
        foreach (var piece in set.Pieces)
        {
            piece.SetActive(false);
            set.SetFractureSetUsed(true);
            if (clinkEach) glassBrokenPieces_FB?.Play();
        }
        return true;
    }

    /// <summary>Released pieces carry on with the item's own speed, so a break at full roll sprays forward.</summary>
    private Vector3 ItemVelocity()
    {
        var body = GetComponentInParent<Rigidbody>();
        return body != null && !body.IsKinematic ? body.Velocity : Vector3.Zero;
    }

    private static void StartFading(GameObject piecesParent)
    {
        piecesParent.AddComponent<FracturePiecesFade>().Lifetime = PiecesLifetime;
        GameObject.Destroy(piecesParent, PiecesLifetime);
    }

    private void SpawnDrips(FractureSet set)
    {
        if (LiquidDripping_fx == null || set.SpawnfxPositions.Count == 0) return;
        for (int n = 0; n < set.SpawnfxCount; n++)
        {
            var at = set.SpawnfxPositions[n % set.SpawnfxPositions.Count];
            var fx = TakeBuiltDrip();
            if (fx != null)
            {
                fx.Transform.SetPositionAndRotation(at.Position, at.Rotation);
                fx.GameObject.SetActive(true);
            }
            else fx = GameObject.Instantiate(LiquidDripping_fx.GameObject, at.Position, at.Rotation, Transform).GetComponent<ParticleEffect>()!;
            fx.Play();
            if (!spawnedPartciles.Contains(fx)) spawnedPartciles.Add(fx);
        }
    }

    private void SpawnSplash()
    {
        if (LiquidPoolSplash_fx == null) return;
        // The kept splash, unless the last break's is still splashing (one played out but not yet put away
        // is used again as it is).
        var fx = _builtSplash;
        if (fx != null && fx.IsAlive && !(fx.GameObject.ActiveSelf && fx.IsPlaying))
        {
            fx.Transform.SetPositionAndRotation(Transform.Position, Quaternion.Identity);
            fx.GameObject.SetActive(true);
        }
        else fx = GameObject.Instantiate(LiquidPoolSplash_fx.GameObject, Transform.Position, Quaternion.Identity).GetComponent<ParticleEffect>()!;
        fx.Play();
        if (!spawnedPartciles.Contains(fx)) spawnedPartciles.Add(fx);
    }

    /// <summary>A built drip not in use, or null when all are out (or none were built).</summary>
    private ParticleEffect? TakeBuiltDrip()
    {
        foreach (var fx in _builtDrips)
            if (fx.IsAlive && !fx.GameObject.ActiveSelf) return fx;
        return null;
    }

    /// <summary>An effect that is done: a built drip is switched off for the next crack, a copy is destroyed.</summary>
    private void PutAway(ParticleEffect fx)
    {
        if (fx != _builtSplash && !_builtDrips.Contains(fx)) { GameObject.Destroy(fx.GameObject); return; }
        fx.Stop(clear: true);
        fx.GameObject.SetActive(false);
    }

    private void PushFractureBodies()
    {
        var centre = Transform.Position;
        Physics.OverlapSphere(centre, ExplosionSearchRadius, _overlaps, fracture_Layer);
        foreach (var c in _overlaps)
            c.AttachedRigidbody?.AddExplosionForce(ExplosionForce, centre, ExplosionRadius);
        _overlaps.Clear();
    }

    private void DestroyFinishedEffects()
    {
        for (int i = spawnedPartciles.Count - 1; i >= 0; i--)
        {
            var fx = spawnedPartciles[i];
            if (!fx.IsAlive) { spawnedPartciles.RemoveAt(i); continue; }
            if (fx.IsPlaying) continue;
            if (fx == _builtSplash || _builtDrips.Contains(fx))
            {
                // Nothing of it shows any more: back with the item for the next crack.
                PutAway(fx);
                spawnedPartciles.RemoveAt(i);
            }
            else GameObject.Destroy(fx.GameObject, FinishedEffectLifetime);
        }
    }
}
