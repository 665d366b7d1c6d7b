using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>Shows the level's key token on the road; touching it plays the token's clip once.</summary>
public class SpawnKey : Behaviour
{
    public SimpleAnimation? key;

    protected override void Start()
    {
        if (PlayModel.level.keys <= 0) return;
        key = KivoFactory.Keys.Create<SimpleAnimation>(Transform);
    }

    bool _done;

    protected override void OnTriggerEnter(Collider other) => Perform();

    protected override void OnCollisionEnter(Collision collision) => Perform();

    public void Perform()
    {
        if (_done) return;
        _done = true;
        Destroy(this);
        if (key != null && key.IsAlive) key.PlayById(0);
    }
}
