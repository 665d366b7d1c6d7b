// Each test makes its own game, servers and folders; the game owns its state: classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
