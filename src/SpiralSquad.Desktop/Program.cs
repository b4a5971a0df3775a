using SpiralSquad.Platform;

var scene = new Scene(seed: 1);
for (var i = 0; i < 60; i++) scene.Tick(1f / 60f);
return 0;
