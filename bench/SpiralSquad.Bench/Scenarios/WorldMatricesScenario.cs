namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// Reading the world matrix of every part of 157 models (25 parts each, three levels under the model: 3,925
/// renderers, as many as a fight draws) while a tenth of the models move each frame.
/// </summary>
public sealed class WorldMatricesScenario : IScenario
{
    const int Models = 157;

    public string Name => "core-world-matrices";

    public void Run()
    {
        var scene = new Scene(seed: 1);
        var renderers = new List<Renderer>();
        var models = new List<Transform>();
        for (var m = 0; m < Models; m++)
        {
            var model = scene.CreateObject("model").transform;
            model.position = new Vector3(m % 13, 0f, m / 13);
            models.Add(model);
            for (var a = 0; a < 5; a++)
            {
                var limb = scene.CreateObject("limb", model).transform;
                limb.localPosition = new Vector3(a * 0.2f, 0.5f, 0f);
                for (var b = 0; b < 5; b++)
                {
                    var part = scene.CreateObject("part", limb).transform;
                    part.localPosition = new Vector3(0f, b * 0.1f, 0.1f);
                    part.localRotation = Quaternion.CreateFromYawPitchRoll(b, 0f, 0f);
                    renderers.Add(part.gameObject.AddComponent<Renderer>());
                }
            }
        }
        var frame = 0;
        var sum = 0f;
        FrameStats.Measure(Name, warmupFrames: 120, frames: 600, () =>
        {
            for (var i = frame % 10; i < models.Count; i += 10) models[i].localPosition += new Vector3(0.001f, 0f, 0f);
            frame++;
            foreach (var r in renderers) sum += r.localToWorldMatrix.M41;
        });
        if (!(sum > 0f)) throw new InvalidOperationException("The world matrices read back no positions.");
    }
}
