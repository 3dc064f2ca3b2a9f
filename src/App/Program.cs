Console.Error.WriteLine("splashmoor: the desktop program is not built yet.");
return 1;
