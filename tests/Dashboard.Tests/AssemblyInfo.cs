// Each page class has its own server and browser, so the two classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
