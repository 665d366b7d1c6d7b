// Each test makes its own host, and the game it hosts owns its state: classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
